namespace ZentryStrike.Game.Render;

/// <summary>
/// Expands an axiom of a <see cref="GenerationRules"/> lazily: each call hands out the next terminal symbol.
/// A finished production is dropped before its last symbol is expanded, so a rule that ends by repeating
/// itself runs in a bounded stack. One consumer at a time; main thread.
/// </summary>
public sealed class SequenceProducer
{
    /// <summary>Rule expansions in a row without a terminal after which the rules are taken to loop forever (a rule that only rewrites into itself).</summary>
    public const int MAX_EXPANSIONS_WITHOUT_TERMINAL = 1 << 16;

    public System.Random rng;
    /// <summary>The state bits that choose conditional productions.</summary>
    public int state;
    public GenerationRules rules;
    public Stack<ProductionContext> contextStack = new();

    /// <param name="nrng">The draws; null: a generator seeded from the clock.</param>
    public SequenceProducer(GenerationRules rules, string axiom, System.Random? nrng, int state)
    {
        ArgumentNullException.ThrowIfNull(rules);
        this.rules = rules;
        this.state = state;
        rng = nrng ?? new System.Random();
        Push(axiom);
    }

    public void Reset(string axiom, System.Random? nrng)
    {
        rng = nrng ?? new System.Random();
        contextStack.Clear();
        Push(axiom);
    }

    void Push(string axiom)
    {
        if (rules.TryGetRule(axiom, out var rule))
            contextStack.Push(new ProductionContext(rule.GetProduction((float)rng.NextDouble(), state), rule.mode));
    }

    public string? GetNextSymbol() => GetNextSymbol(out _);

    /// <summary>The next terminal with the mode bits it was produced under; null (mode 0) when the expansion is over.</summary>
    public string? GetNextSymbol(out int mode)
    {
        int expansions = 0;
        while (contextStack.Count > 0)
        {
            var top = contextStack.Peek();
            var symbol = top.GetNextSymbol(rng, out bool isTail);
            if (isTail) contextStack.Pop();
            if (symbol is null) continue;
            if (!rules.TryGetRule(symbol, out var rule))
            {
                mode = top.mode;
                return symbol;
            }
            if (++expansions > MAX_EXPANSIONS_WITHOUT_TERMINAL)
            {
                Debug.LogError($"{rules.filename}: rule '{symbol}' keeps rewriting into rules without ever giving a symbol; the expansion stops.");
                contextStack.Clear();
                break;
            }
            contextStack.Push(new ProductionContext(rule.GetProduction((float)rng.NextDouble(), state), top.mode | rule.mode));
        }
        mode = 0;
        return null;
    }
}
