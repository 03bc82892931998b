/*
 * Turns the text of a rewriting grammar into the rule, state and mode tables that the rest of the
 * class queries. ParseInto walks the lines and holds at most one open RuleBuilder: a header opens
 * it, production lines fill it, and an empty line or the end of the text closes it into the rules
 * table. Lines are cut into tokens that remember their column, so an error raised deep in a helper
 * can still point at the offending character. Reading a label also gives it a bit in the tables of
 * the instance that parses, so the order of labels in the text decides their bits.
 */
using System.Globalization;

namespace ZentryStrike.Game.Render;

/// <summary>Reading a rules text: headers, mode sets, productions with weights or conditions, counts.</summary>
public sealed partial class GenerationRules
{
    readonly record struct Token(string text, int column);

    /// <summary>
    /// Characters that carry meaning elsewhere in the syntax. Keeping '!' out of mode labels also
    /// matters to GetModeFlags, which takes a leading '!' as an exclusion.
    /// </summary>
    static readonly char[] labelBreakers = { ' ', '\t', '(', ')', '[', ']', '!', ':', '%', '#' };

    /// <summary>
    /// Reads <paramref name="input"/> into <see cref="rules"/>, <see cref="states"/> and <see cref="modes"/>.
    /// A malformed text throws <see cref="GenerationRulesException"/> naming <paramref name="fileName"/>, the
    /// line and the column, and leaves this object as it was.
    /// </summary>
    public void Parse(string input, string fileName)
    {
        ArgumentNullException.ThrowIfNull(input);
        var scratch = new GenerationRules { filename = fileName };
        // All reading happens on a scratch instance, and its tables are taken over only after it
        // returns. An exception therefore leaves the old tables in place, and a successful parse
        // replaces them instead of adding to them.
        scratch.ParseInto(input, fileName);
        rules = scratch.rules;
        states = scratch.states;
        modes = scratch.modes;
        filename = fileName;
        hash = GetHashFromText(input);
    }

    void ParseInto(string input, string fileName)
    {
        var lines = input.Split('\n');
        RuleBuilder? open = null;
        // Index of the line just below the empty one that closed the latest rule, or -1. If line
        // index 2 closes a rule this becomes 3, and a header read at index 3 gets the hint about
        // that empty line in its errors.
        int lastEnded = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            var at = new Place(fileName, i + 1);
            if (open is not null)
            {
                if (raw.Length == 0)
                {
                    // Add cannot meet a duplicate key here, because ParseHeader has already
                    // refused a symbol that is in the table and only one rule is open at a time.
                    rules.Add(open.symbol, open.Build());
                    open = null;
                    lastEnded = i + 1;
                    continue;
                }
                if (raw[0] == '#' || raw.StartsWith("\t#", StringComparison.Ordinal)) continue;
                // Besides catching an invisible mistake, this guarantees that Split returns at
                // least one token, which ParseProduction relies on when it reads tokens[0].
                if (raw.AsSpan().Trim().Length == 0)
                    throw at.Error(1, $"a line of only spaces or tabs inside rule '{open.symbol}'; leave it empty to end the rule");
                // Indentation is not checked: while a rule is open, any line that is not empty or
                // a comment is a production, so a new header needs an empty line before it.
                open.Add(ParseProduction(Split(raw), at, open), at);
                continue;
            }
            if (raw.AsSpan().Trim().Length == 0 || raw[0] == '#') continue;
            open = ParseHeader(raw, at, lastEnded == i);
        }
        // Closes the last rule when the text ends without an empty line after it.
        if (open is not null) rules.Add(open.symbol, open.Build());
    }

    RuleBuilder ParseHeader(string raw, Place at, bool ruleEndedJustAbove)
    {
        string trimmed = raw.Trim();
        // Column of the first non-blank character, from 1. For "  A [x]" it is 7 - 5 + 1 = 3, so
        // "A" is at column 3 and "[x]" at 5.
        int col0 = raw.Length - raw.TrimStart().Length + 1;
        var tokens = new List<Token>();
        // Splits at every single space, so doubled spaces give empty tokens; ParseModeSet skips
        // those inside the brackets. The loop runs one step past the end to emit the last token.
        for (int s = 0, i = 0; i <= trimmed.Length; i++)
        {
            if (i < trimmed.Length && trimmed[i] != ' ') continue;
            tokens.Add(new Token(trimmed[s..i], col0 + s));
            s = i + 1;
        }
        string hint = ruleEndedJustAbove ? " (if this line belongs to the rule above, the empty line before it ended that rule)" : "";
        var symbol = tokens[0];
        if (symbol.text[0] is '(' or '%')
            throw at.Error(symbol.column, $"'{trimmed}' reads as a production, but it stands outside every rule{hint}");
        if (symbol.text.Contains('['))
            throw at.Error(symbol.column + symbol.text.IndexOf('['), "a space separates the rule's symbol from its mode set");
        if (rules.ContainsKey(symbol.text))
            throw at.Error(symbol.column, $"a second rule for '{symbol.text}'");
        int mode = tokens.Count > 1 ? ParseModeSet(tokens, 1, at, hint) : 0;
        return new RuleBuilder(symbol.text, mode);
    }

    /// <summary>
    /// Joins the bits of the labels from the opening '[' to the token that ends in ']'. "[a b]"
    /// arrives as "[a" and "b]", while "[]" gives 0. New labels are added to this instance's modes
    /// on the way.
    /// </summary>
    int ParseModeSet(List<Token> tokens, int startIndex, Place at, string hint = "")
    {
        var first = tokens[startIndex];
        if (!first.text.StartsWith('['))
            throw at.Error(first.column, $"after the rule's symbol comes its mode set in [ ], not '{first.text}'{hint}");
        int mode = 0;
        for (int k = startIndex; k < tokens.Count; k++)
        {
            var (text, col) = tokens[k];
            if (k == startIndex)
            {
                text = text[1..];
                col++;
            }
            bool closes = text.EndsWith(']');
            if (closes) text = text[..^1];
            if (text.Length > 0)
            {
                CheckLabel(text, col, at, "mode");
                mode |= CreateModeFlag(text);
            }
            if (!closes) continue;
            if (k + 1 < tokens.Count) throw at.Error(tokens[k + 1].column, "nothing may follow the mode set");
            return mode;
        }
        throw at.Error(first.column, "the mode set opened here is never closed with ']'");
    }

    /// <summary>
    /// Reads an optional leading weight or condition, then the symbols. "%2.5 a b:2-3" gives weight
    /// 2.5, one a and two to three b; a line with only a weight gives an empty production.
    /// </summary>
    Production ParseProduction(List<Token> tokens, Place at, RuleBuilder rule)
    {
        int next = 0;
        float weight = 1f;
        bool weighted = false;
        ConditionFlags? condition = null;
        var first = tokens[0];
        if (first.text[0] == '%')
        {
            var number = first.text[1..];
            // The invariant culture keeps '.' as the decimal sign on every machine, and the finite
            // check rejects NaN and infinities, which would spoil the weight total.
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out weight) || !float.IsFinite(weight) || weight < 0f)
                throw at.Error(first.column + 1, $"'{number}' is not a weight (a decimal number of 0 or more)");
            weighted = true;
            next = 1;
        }
        else if (first.text[0] == '(')
        {
            next = ParseLogic(tokens, 0, at, out var c);
            condition = c;
        }

        var symbols = new List<SymbolRange>(tokens.Count - next);
        for (int k = next; k < tokens.Count; k++)
        {
            var t = tokens[k];
            switch (t.text[0])
            {
                // The guarded case must stay above the plain '(' case to give its more exact
                // message.
                case '(' when weighted: throw at.Error(t.column, "a production has either a weight or a condition, not both");
                case '(': throw at.Error(t.column, "a condition comes first on its line, before the symbols");
                case '%': throw at.Error(t.column, "a weight comes first on its line, before the symbols");
                case '#': throw at.Error(t.column, "a comment starts its line (or follows one tab); here it would be a symbol");
            }
            symbols.Add(ParseSymbolRange(t, at));
        }
        return new Production(symbols.ToArray(), weight, weighted, condition, first.column);
    }

    /// <summary>
    /// Returns the number of tokens taken, up to and including the one with ')'. For "(a !b) c"
    /// that is 2, with a's bit in requirements and b's in exclusions. New labels are added to this
    /// instance's states.
    /// </summary>
    int ParseLogic(List<Token> tokens, int start, Place at, out ConditionFlags condition)
    {
        var c = new ConditionFlags();
        for (int k = start; k < tokens.Count; k++)
        {
            var (text, col) = tokens[k];
            if (k == start)
            {
                if (text.Length == 1) throw at.Error(col + 1, "'(' must be followed directly by a state label or '!'");
                text = text[1..];
                col++;
            }
            // The ')' is cut before '!' is looked at, so "!)" is reported as a '!' without a
            // label, while a lone ")" simply closes the group.
            bool closes = text.EndsWith(')');
            if (closes) text = text[..^1];
            bool not = text.StartsWith('!');
            if (not)
            {
                text = text[1..];
                col++;
                if (text.Length == 0) throw at.Error(col, "'!' needs a state label after it");
            }
            if (text.Length > 0)
            {
                CheckLabel(text, col, at, "state");
                int bit = CreateLogicState(text);
                if (not) c.exclusions |= bit;
                else c.requirements |= bit;
            }
            if (!closes) continue;
            condition = c;
            return k - start + 1;
        }
        throw at.Error(tokens[start].column, "the condition opened here is never closed with ')'");
    }

    /// <summary>
    /// Both bounds are inclusive: "x" means 1 to 1, "x:3" means 3 to 3 and "x:2-5" means 2 to 5. A
    /// count of 0 is allowed and emits nothing.
    /// </summary>
    static SymbolRange ParseSymbolRange(Token t, Place at)
    {
        var text = t.text;
        int colon = text.IndexOf(':');
        if (colon == 0) throw at.Error(t.column, "a symbol's name comes before its ':'");
        if (colon < 0) return new SymbolRange(text, 1, 1);
        var name = text[..colon];
        var counts = text[(colon + 1)..];
        int countsColumn = t.column + colon + 1;
        int dash = counts.IndexOf('-');
        if (dash < 0)
        {
            int n = Count(counts, countsColumn, at);
            return new SymbolRange(name, n, n);
        }
        int min = Count(counts[..dash], countsColumn, at);
        // Only the first '-' separates the bounds, so "1-2-3" fails here on "2-3", and "-3" has
        // already failed on its empty minimum.
        int max = Count(counts[(dash + 1)..], countsColumn + dash + 1, at);
        if (min > max) throw at.Error(countsColumn, $"the count range {min}-{max} runs backwards");
        return new SymbolRange(name, min, max);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces, an empty string and numbers too
    /// large for an int all end in the same error.
    /// </summary>
    static int Count(string s, int column, Place at) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw at.Error(column, $"'{s}' is not a count (a whole number of 0 or more)");

    static void CheckLabel(string label, int column, Place at, string kind)
    {
        int bad = label.IndexOfAny(labelBreakers);
        if (bad >= 0) throw at.Error(column + bad, $"'{label[bad]}' cannot stand inside the {kind} label '{label}'");
    }

    /// <summary>A production line's tokens: split at spaces and tabs, with their columns.</summary>
    static List<Token> Split(string raw)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < raw.Length)
        {
            while (i < raw.Length && raw[i] is ' ' or '\t') i++;
            int s = i;
            while (i < raw.Length && raw[i] is not (' ' or '\t')) i++;
            // The test drops the empty token that trailing blanks would produce, so callers may
            // read the first character of every token.
            if (i > s) tokens.Add(new Token(raw[s..i], s + 1));
        }
        return tokens;
    }

    /// <summary>
    /// Reads a condition group from the start of <paramref name="symbols"/> (the first starts with "("): plain
    /// labels into requirements, "!" labels into exclusions. Returns how many tokens it took.
    /// </summary>
    public int ParseLogic(string[] symbols, out ConditionFlags condition) =>
        ParseLogic(symbols.Select((s, k) => new Token(s, k + 1)).ToList(), 0, new Place(filename, 0), out condition);

    /// <summary>The mode bits of the set opening at <paramref name="startIndex"/> ("[a b]", "[ a ]", "[]").</summary>
    public int ParseModeSetFlags(string[] symbols, int startIndex) =>
        ParseModeSet(symbols.Select((s, k) => new Token(s, k + 1)).ToList(), startIndex, new Place(filename, 0));

    /// <summary>
    /// Where an error is reported from. Error builds the exception without throwing it, so call
    /// sites write the throw themselves and can use it inside an expression.
    /// </summary>
    readonly record struct Place(string fileName, int line)
    {
        public GenerationRulesException Error(int column, string message) => new(fileName, line, column, message);
    }

    /// <summary>
    /// The weighted flag separates a written weight from the default of 1, since only a written one
    /// clashes with conditions.
    /// </summary>
    readonly record struct Production(SymbolRange[] symbols, float weight, bool weighted, ConditionFlags? condition, int column);

    /// <summary>A rule being read: its productions, weights and conditions kept aligned.</summary>
    sealed class RuleBuilder
    {
        public readonly string symbol;
        readonly int mode;
        readonly List<SymbolRange[]> productions = new();
        readonly List<float> weights = new();
        readonly List<ConditionFlags> conditions = new();
        /// <summary>
        /// Set by the first production without a condition; from then on conditional ones are
        /// refused. This keeps conditions[i] belonging to productions[i], and puts the default at
        /// index conditions.Length, where GetProduction looks for it.
        /// </summary>
        bool sawUnconditional;

        public RuleBuilder(string symbol, int mode)
        {
            this.symbol = symbol;
            this.mode = mode;
        }

        public void Add(Production p, Place at)
        {
            if (p.condition is { } c)
            {
                if (sawUnconditional) throw at.Error(p.column, $"the conditional productions of rule '{symbol}' must all come before its unconditional ones");
                conditions.Add(c);
            }
            else
            {
                if (p.weighted && conditions.Count > 0) throw at.Error(p.column, $"rule '{symbol}' has conditions, so its productions take no weights");
                sawUnconditional = true;
            }
            productions.Add(p.symbols);
            // Stored for conditional productions too, which keeps the list in step with the
            // productions; Build leaves the weights out when the rule has conditions.
            weights.Add(p.weight);
        }

        public ProductionRule Build()
        {
            var rule = new ProductionRule { symbol = symbol, productions = productions.ToArray(), mode = mode };
            if (conditions.Count > 0) rule.conditions = conditions.ToArray();
            else
            {
                // Weights need not add up to 1, because GetProduction scales its draw by the
                // total. With weights 3 and 1 the total is 4: a draw of 0.5 becomes 2 and picks
                // the first, while 0.9 becomes 3.6 and picks the second.
                rule.probabilities = weights.ToArray();
                rule.probabilityTotal = weights.Sum();
            }
            return rule;
        }
    }
}
