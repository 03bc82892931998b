namespace ZentryStrike.Game.Render;

/// <summary>
/// A symbol and the productions it may be rewritten into: chosen by weight, or, when any production has a
/// condition, by the first condition the state satisfies (the production after the conditional ones is the
/// default). Built by <see cref="GenerationRules"/>; read only afterwards.
/// </summary>
public sealed class ProductionRule
{
    public static readonly SymbolRange[] emptyProduction = Array.Empty<SymbolRange>();

    public string symbol = "";
    /// <summary>The alternatives, in file order.</summary>
    public SymbolRange[][] productions = Array.Empty<SymbolRange[]>();
    /// <summary>One weight per production; null for a rule with conditions.</summary>
    public float[]? probabilities;
    public float probabilityTotal;
    /// <summary>One per conditional production (they come first); null for a weighted rule.</summary>
    public ConditionFlags[]? conditions;
    /// <summary>The mode bits of the rule's header.</summary>
    public int mode;

    /// <summary>The production for a uniform draw <paramref name="value"/> in [0, 1), or for <paramref name="state"/> when the rule has conditions.</summary>
    public SymbolRange[] GetProduction(float value, int state)
    {
        if (conditions is not null)
        {
            for (int i = 0; i < conditions.Length; i++)
                if (conditions[i].SatisfiedBy(state)) return productions[i];
            return conditions.Length < productions.Length ? productions[conditions.Length] : emptyProduction;
        }
        if (productions.Length == 0) return emptyProduction;
        var weights = probabilities!;
        float t = probabilityTotal * value;
        for (int i = 0; i < productions.Length - 1; i++)
        {
            if (t <= weights[i]) return productions[i];
            t -= weights[i];
        }
        return productions[^1];
    }
}
