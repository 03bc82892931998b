namespace ZentryStrike.Game.Render;

/// <summary>What a rules text can produce: its rule, terminal and axiom symbols, reachability, determinism.</summary>
public sealed partial class GenerationRules
{
    public HashSet<string> GetRuleSymbolsSet() => new(rules.Keys, StringComparer.Ordinal);

    /// <summary>Every symbol used in a production that names no rule.</summary>
    public HashSet<string> GetTerminalSymbolsSet()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rule in rules.Values)
            foreach (var production in rule.productions)
                foreach (var s in production)
                    if (!rules.ContainsKey(s.symbol)) set.Add(s.symbol);
        return set;
    }

    public string[] GetTerminalSymbols() => Sorted(GetTerminalSymbolsSet());

    /// <summary>Rule symbols that no production uses: where expansions start.</summary>
    public HashSet<string> GetAxiomSymbolsSet()
    {
        var set = GetRuleSymbolsSet();
        foreach (var rule in rules.Values)
            foreach (var production in rule.productions)
                foreach (var s in production)
                    set.Remove(s.symbol);
        return set;
    }

    public string[] GetAxiomSymbols() => Sorted(GetAxiomSymbolsSet());

    /// <summary>Terminals the axioms can reach under <paramref name="state"/>: a conditional rule follows only the production the state picks, a weighted rule all of them.</summary>
    public HashSet<string> GetReachableTerminalSet(IEnumerable<string> axioms, int state)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var terminals = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in axioms) ProcessReachability(a, state, visited, terminals);
        return terminals;
    }

    public string[] GetReachableTerminals(IEnumerable<string> axioms, int state) => Sorted(GetReachableTerminalSet(axioms, state));

    public void ProcessReachability(string symbol, int state, HashSet<string> ruleSet, HashSet<string> terminalSet)
    {
        if (!rules.TryGetValue(symbol, out var rule))
        {
            terminalSet.Add(symbol);
            return;
        }
        if (!ruleSet.Add(symbol)) return;
        var followed = rule.conditions is not null ? new[] { rule.GetProduction(0f, state) } : rule.productions;
        foreach (var production in followed)
            foreach (var s in production)
                ProcessReachability(s.symbol, state, ruleSet, terminalSet);
    }

    /// <summary>
    /// Whether <paramref name="symbol"/> always expands the same way: no weighted choice on the way. A rule met
    /// again while it is being checked adds no choice of its own, so rules that refer back to themselves end.
    /// Counts drawn from a range are not a choice of production and do not count.
    /// </summary>
    public bool RuleIsDeterministic(string symbol) => RuleIsDeterministic(symbol, new HashSet<string>(StringComparer.Ordinal));

    bool RuleIsDeterministic(string symbol, HashSet<string> checking)
    {
        if (!rules.TryGetValue(symbol, out var rule)) return true;
        if (rule.probabilities is { Length: > 1 }) return false;
        if (!checking.Add(symbol)) return true;
        foreach (var production in rule.productions)
            foreach (var s in production)
                if (!RuleIsDeterministic(s.symbol, checking)) return false;
        return true;
    }

    static string[] Sorted(HashSet<string> set)
    {
        var a = set.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }
}
