namespace ZentryStrike.Game.Render;

/// <summary>A condition on the producer's state bits: every bit of <see cref="requirements"/> set, none of <see cref="exclusions"/>.</summary>
public struct ConditionFlags
{
    public int requirements;
    public int exclusions;

    public ConditionFlags(int requirements, int exclusions)
    {
        this.requirements = requirements;
        this.exclusions = exclusions;
    }

    public readonly bool SatisfiedBy(int state) => (state & requirements) == requirements && (state & exclusions) == 0;

    public readonly int Apply(int state) => (state | requirements) & ~exclusions;
}
