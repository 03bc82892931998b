using Raylib_cs;
using Transform = ZentryStrike.Platform.Core.Transform;

namespace ZentryStrike.Desktop;

/// <summary>A small moving scene that shows the engine loop runs (replaced by real drawing as the renderer lands).</summary>
public static class DemoScene
{
    sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 90f;
        protected internal override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
    }

    static Transform? spinner;

    public static void Build()
    {
        var go = new GameObject("Spinner");
        go.AddComponent<Spinner>();
        spinner = go.transform;
    }

    public static void DrawPlaceholder()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
        float yaw = spinner?.eulerAngles.Y ?? 0f;
        var cam = new Camera3D(new Vector3(0, 3, -6), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(20, 20), new Raylib_cs.Color(120, 160, 110, 255));
        Rlgl.PushMatrix();
        Rlgl.Rotatef(yaw, 0, 1, 0);
        Raylib.DrawCube(new Vector3(0, 0.5f, 0), 1, 1, 1, new Raylib_cs.Color(230, 120, 60, 255));
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
        Raylib.DrawText("Zentry Strike", 12, 12, 24, Raylib_cs.Color.White);
    }
}
