/*
 * Builds a chain of ActionSegment objects for a test, kept inactive through its root until spawn
 * counts, splines and next links are all in place, then switched on and returned in walking order.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>Segments built in code, each the child of the one before, each with a straight spline of its own along +Z.</summary>
public static class SegmentChain
{
    public static ActionSegment[] Build(params (int enemies, float length)[] stops)
    {
        var result = new ActionSegment[stops.Length];
        Transform? parent = null;
        float z = 0f;
        for (int i = 0; i < stops.Length; i++)
        {
            var go = new GameObject("Seg" + (i + 1));
            if (parent is null) go.SetActive(false); // set up before any segment wakes
            else go.transform.SetParent(parent, false);
            var seg = go.AddComponent<ActionSegment>();
            seg.totalNumberOfSpawns = stops[i].enemies;
            // A length of 0 gives the segment no spline and leaves z alone; lengths 10 and 5 give
            // splines from 0 to 10 and from 10 to 15.
            if (stops[i].length > 0f)
            {
                var splineGo = new GameObject("Spline");
                splineGo.transform.SetParent(go.transform, false);
                var spline = splineGo.AddComponent<SplineComputer>();
                spline.SetPoints(new[] { new SplinePoint(new Vector3(0, 0, z)), new SplinePoint(new Vector3(0, 0, z + stops[i].length)) });
                z += stops[i].length;
            }
            result[i] = seg;
            parent = go.transform;
        }
        // The last segment keeps its next link unset.
        for (int i = 0; i < result.Length - 1; i++) result[i].nextActionSegment = result[i + 1];
        // Needs at least one stop, because switching on the root wakes the whole chain.
        result[0].gameObject.SetActive(true);
        return result;
    }

    public static ActionSegment[] Build(params int[] enemies) => Build(enemies.Select(e => (e, 0f)).ToArray());
}
