namespace ZentryStrike.Platform.Tests.Fixtures;

// The small value types FieldProbe's fields are made of, kept together.

public enum ProbeMode { Idle, Run, Fly }

[Flags]
public enum ProbeFlags { None = 0, A = 1, B = 2, C = 4 }

[Serializable]
public class ProbeSettings
{
    public float speed = 1f;
    public string label = "";
    public List<int> steps = new();
}

[Serializable]
public abstract class ProbeShape
{
    public float size;
}

[Serializable]
public sealed class ProbeCircle : ProbeShape
{
    public float radius;
}

public struct ProbePair
{
    public int a;
    public float b;
}
