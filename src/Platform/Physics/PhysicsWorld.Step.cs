using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    int stepStamp;

    /// <summary>One physics step, after FixedUpdate: transforms in, solve, transforms out, then callbacks.</summary>
    public override void FixedStep(float dt)
    {
        if (disposed) return;
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.removed && !b.parked) b.PreStep(dt);
        }
        // Code may have reshaped bodies (a scale change) in the pass above.
        Flush();

        world.Step(dt, false);

        SortMoving();
        for (int i = 0; i < moving.Count; i++) moving[i].PostStep();
        UpdateParting();
        UpdateTriggers();
        DeliverEvents();
    }

    /// <summary>After Update and routines: interpolated bodies show the pose between the last two steps.</summary>
    public override void Animate(float deltaTime)
    {
        if (disposed || moving.Count == 0) return;
        var t = EngineHost.Current.Time;
        float step = t.fixedDeltaTimeField;
        float alpha = (float)((t.time - t.fixedTime) / step);
        alpha = alpha < 0f ? 0f : alpha > 1f ? 1f : alpha;
        for (int i = 0; i < moving.Count; i++) moving[i].Interpolate(alpha, step);
    }

    /// <summary>Parents before children, so a body's write never shifts a body written before it.</summary>
    void SortMoving()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            int d = 0;
            for (var p = moving[i].transform.parent; p is not null; p = p.parent) d++;
            moving[i].depth = d;
        }
        for (int i = 1; i < moving.Count; i++)
        {
            var x = moving[i];
            int j = i - 1;
            while (j >= 0 && (moving[j].depth > x.depth || (moving[j].depth == x.depth && moving[j].seq > x.seq)))
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = x;
        }
    }
}
