namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>Records what a toggle's authored value-changed calls hand it.</summary>
public sealed class UIToggleProbe : Behaviour
{
    public readonly List<bool> got = new();
    public void Got(bool on) => got.Add(on);
}
