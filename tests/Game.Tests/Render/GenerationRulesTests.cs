/*
 * Tests the text grammar behind GenerationRules and the SequenceProducer that expands it. A rule
 * is a header line with an optional mode set in brackets, followed by tab-indented productions
 * that are chosen by weight or by state conditions. Most tests parse a short inline text with
 * Rules, then read the parsed tables or pull symbols with Expand until the producer returns null.
 * The others go through GetRules and FromResource, which add the text hash, the kept older texts
 * and the logging of errors; those need the content folder and log that the fixture holds.
 */
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Render.Fixtures;

namespace ZentryStrike.Game.Tests.Render;

public sealed class GenerationRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder,
    /// host and log.
    /// </summary>
    readonly RenderContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Calls Parse directly, so a malformed text throws to the test. GetRules instead logs the
    /// error and returns null.
    /// </summary>
    static GenerationRules Rules(string text)
    {
        var r = new GenerationRules();
        r.Parse(text, "test_rules");
        return r;
    }

    /// <summary>Every symbol an axiom expands into, up to <paramref name="limit"/>.</summary>
    static List<string> Expand(GenerationRules rules, string axiom, int state = 0, int seed = 1, int limit = 1000)
    {
        // The seed makes each expansion repeatable, and the limit ends a grammar that would go on
        // giving symbols for ever.
        var p = new SequenceProducer(rules, axiom, new System.Random(seed), state);
        var list = new List<string>();
        while (list.Count < limit && p.GetNextSymbol() is { } s) list.Add(s);
        return list;
    }

    /// <summary>
    /// A production without a % weighs 1, so the weights are 1, 1 and 2 with a total of 4.
    /// </summary>
    const string Weighted = "Pick\n\tA\n\tB\n\t%2 C\n";

    [Theory]
    [InlineData(0.1f, "A")]
    [InlineData(0.3f, "B")] // t = 1.2: past A's 1, then 0.2 <= 1
    [InlineData(0.5f, "B")] // t = 2.0: 1.0 <= 1 for B, bounds included
    [InlineData(0.9f, "C")] // t = 3.6: neither of the first two, so the last
    public void GetProduction_ByWeight_WalksTheWeightsInOrder(float draw, string expected)
    {
        // The draw is scaled by the total before the walk: 0.1 becomes t = 0.4, which is within
        // A's 1.
        var rule = Rules(Weighted).rules["Pick"];
        Assert.Equal(new[] { 1f, 1f, 2f }, rule.probabilities);
        Assert.Equal(4f, rule.probabilityTotal);
        Assert.Equal(expected, Assert.Single(rule.GetProduction(draw, 0)).symbol);
    }

    [Fact]
    public void Weights_OverManyDraws_FollowTheirShares()
    {
        var rules = Rules(Weighted);
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        // Shares of 1/4, 1/4 and 1/2 over 4000 draws put the expected counts at 1000, 1000 and
        // 2000. The seeds are fixed, so the tolerance covers the spread of this one set of draws
        // and the result does not vary between runs.
        for (int seed = 0; seed < 4000; seed++) counts[Assert.Single(Expand(rules, "Pick", seed: seed))]++;
        Assert.InRange(counts["A"], 850, 1150);
        Assert.InRange(counts["B"], 850, 1150);
        Assert.InRange(counts["C"], 1800, 2200);
    }

    [Fact]
    public void Counts_FixedAndRanged_RepeatTheSymbol()
    {
        var rules = Rules("Run\n\tX:3 Y:0-2 Z\n");
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var s = Expand(rules, "Run", seed: seed);
            Assert.Equal(new[] { "X", "X", "X" }, s.Take(3));
            Assert.Equal("Z", s[^1]);
            int ys = s.Count(x => x == "Y");
            // Three X and one Z are fixed, so whatever else is in the list must be Y: the length
            // runs from 4 to 6.
            Assert.Equal(s.Count - 4, ys);
            seen.Add(ys);
        }
        // Both ends of a range can be drawn, and 0 leaves the symbol out altogether.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    /// <summary>
    /// Productions are tried from the top. With snow and night both set, "!night" rules out the
    /// first one and Stars is taken; with neither set, the production without a condition is the
    /// default. The comment line between them does not end the rule.
    /// </summary>
    const string Conditional =
        "# weather decides\n" +
        "Sky\n" +
        "\t(snow !night) Flakes White\n" +
        "\t(night) Stars\n" +
        "\t#\tthe default:\n" +
        "\tBlue\n" +
        "\n" +
        "Strict\n" +
        "\t(snow) Flakes\n" +
        "\n" +
        "OnlyCondition\n" +
        "\t(snow)\n";

    [Theory]
    [InlineData("Sky", new[] { "snow" }, new[] { "Flakes", "White" })]
    [InlineData("Sky", new[] { "snow", "night" }, new[] { "Stars" })]
    [InlineData("Sky", new string[0], new[] { "Blue" })]
    [InlineData("Strict", new string[0], new string[0])] // all conditions fail, no default: nothing
    [InlineData("OnlyCondition", new[] { "snow" }, new string[0])] // a production of only a condition group
    public void Conditions_PickTheFirstSatisfiedProduction_ElseTheDefault(string axiom, string[] labels, string[] expected)
    {
        var rules = Rules(Conditional);
        Assert.Equal(expected, Expand(rules, axiom, rules.GetLogicState(labels)));
    }

    /// <summary>
    /// Bits follow the order of first appearance in the text, counted separately for each kind. In
    /// the conditions night comes first and gets 1, snow gets 2; in the mode set snow comes first
    /// and gets 1, night gets 2, so Top's mode is 1 | 2 = 3.
    /// </summary>
    [Fact]
    public void Labels_GetBitsInOrderOfFirstUse_StatesAndModesApart()
    {
        var rules = Rules("Top [snow night]\n\t(night) A\n\t(!snow) B\n\tC\n");
        Assert.Equal(1, rules.states["night"]);
        Assert.Equal(2, rules.states["snow"]);
        Assert.Equal(1, rules.modes["snow"]);
        Assert.Equal(2, rules.modes["night"]);
        Assert.Equal(3, rules.rules["Top"].mode);
        // The first number holds the bits that must be set and the second those that must be
        // clear, so "!snow" is (0, 2).
        Assert.Equal(new ConditionFlags(0, 2), rules.rules["Top"].conditions![1]);
        // A label the rules do not know adds no bit, here or in the mode flags below.
        Assert.Equal(0, rules.GetLogicState(new[] { "fog" }));
        Assert.Equal(new ConditionFlags(1, 2), rules.GetModeFlags(new[] { "snow", "!night", "fog" }));
    }

    /// <summary>
    /// A state is a 32-bit int. Label s31 takes the top bit, and s32 wraps round to bit 0, which s0
    /// already has, so a state cannot tell those two labels apart.
    /// </summary>
    [Fact]
    public void Labels_The33rdSharesTheFirstBit()
    {
        var labels = Enumerable.Range(0, 33).Select(i => "s" + i).ToArray();
        var rules = Rules("R\n" + string.Concat(labels.Select(l => $"\t({l}) X\n")));
        Assert.Equal(1 << 31, rules.states["s31"]);
        Assert.Equal(1, rules.states["s32"]);
    }

    [Theory]
    [InlineData("R []\n\tA\n", 0)]
    [InlineData("R [ ]\n\tA\n", 0)]
    [InlineData("R [m]\n\tA\n", 1)]
    [InlineData("R [ m n ]\n\tA\n", 3)]
    [InlineData("R [m n]\n\tA\n", 3)]
    public void ModeSets_AcceptEveryBracketSpelling(string text, int mode) =>
        Assert.Equal(mode, Rules(text).rules["R"].mode);

    /// <summary>
    /// A symbol carries the modes of the rules it was expanded through, combined by or: a is 1 and
    /// b is 2, so Deep under Outer and Inner gets 3. Plain comes after Inner has finished and is
    /// back to Outer's 1. The end of the sequence reports 0.
    /// </summary>
    [Fact]
    public void Modes_AreInheritedAlongTheExpansion()
    {
        var rules = Rules("Outer [a]\n\tInner Plain\n\nInner [b]\n\tDeep\n");
        var p = new SequenceProducer(rules, "Outer", new System.Random(1), 0);
        Assert.Equal("Deep", p.GetNextSymbol(out int deepMode));
        Assert.Equal("Plain", p.GetNextSymbol(out int plainMode));
        Assert.Null(p.GetNextSymbol(out int endMode));
        Assert.Equal((3, 1, 0), (deepMode, plainMode, endMode));
    }

    /// <summary>
    /// Loop ends with itself, so its finished context has to leave the stack before the next one
    /// goes on. If it stayed, the stack would grow by one for each Tick instead of holding at two
    /// or fewer.
    /// </summary>
    [Fact]
    public void Producer_TailRepetition_RunsInABoundedStack()
    {
        var rules = Rules("Loop\n\tTick Loop\n");
        var p = new SequenceProducer(rules, "Loop", new System.Random(1), 0);
        for (int i = 0; i < 10000; i++)
        {
            Assert.Equal("Tick", p.GetNextSymbol());
            Assert.True(p.contextStack.Count <= 2, $"stack of {p.contextStack.Count} after {i} symbols");
        }
    }

    /// <summary>
    /// Echo rewrites only to itself and never reaches a terminal, so a single GetNextSymbol call
    /// would not return unless the producer gave up. It ends the sequence with null and logs the
    /// name of the rule.
    /// </summary>
    [Fact]
    public void Producer_RulesThatNeverGiveASymbol_EndWithAnErrorInsteadOfHanging()
    {
        var rules = Rules("Echo\n\tEcho\n");
        var p = new SequenceProducer(rules, "Echo", new System.Random(1), 0);
        Assert.Null(p.GetNextSymbol());
        Assert.Contains(content.Errors, e => e.Contains("rule 'Echo' keeps rewriting", StringComparison.Ordinal));
    }

    /// <summary>
    /// An axiom without a rule ends at once and is not given back as a terminal. Reset makes the
    /// same producer usable again, and it also drops pending work: y is still waiting at the second
    /// Reset, yet the sequence restarts at x. That call passes no random source, and A has only one
    /// production to choose from.
    /// </summary>
    [Fact]
    public void Producer_UnknownAxiomAndReset()
    {
        var rules = Rules("A\n\tx y\n");
        var p = new SequenceProducer(rules, "Nothing", new System.Random(1), 0);
        Assert.Null(p.GetNextSymbol());
        p.Reset("A", new System.Random(2));
        Assert.Equal("x", p.GetNextSymbol());
        p.Reset("A", null);
        Assert.Equal(new[] { "x", "y" }, new[] { p.GetNextSymbol(), p.GetNextSymbol() });
    }

    /// <summary>
    /// A # in the first column would otherwise stand where a header does, so this also shows that a
    /// comment there leaves the rule R open for the production below.
    /// </summary>
    [Fact]
    public void Comments_InHeadersAndBodies_AreSkipped()
    {
        var rules = Rules("# a comment where a header could be\nR\n#\tcomment in a body\n\t# tab then hash\n\tA\n");
        Assert.Equal(new[] { "A" }, Expand(rules, "R"));
    }

    /// <summary>
    /// The blank line holds a lone carriage return here. It must count as empty, not as a line of
    /// stray characters, and no symbol may keep the carriage return at its end.
    /// </summary>
    [Fact]
    public void CrLfText_ReadsLikeLf()
    {
        var rules = Rules("R\r\n\tA\r\n\r\nS\r\n\tB\r\n");
        Assert.Equal(new[] { "A" }, Expand(rules, "R"));
        Assert.Equal(new[] { "B" }, Expand(rules, "S"));
    }

    [Fact]
    public void Hash_IsTheLowerCaseMd5OfTheUtf8Text()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GenerationRules.GetHashFromText("abc"));
        var rules = GenerationRules.GetRules("R\n\tA\n", null, "inline")!;
        Assert.Equal(GenerationRules.GetHashFromText("R\n\tA\n"), rules.hash);
        Assert.Equal("inline", rules.filename);
    }

    const string Current = "Default\n\tNewLook\n";
    const string Older = "Default\n\tOldLook\n";

    /// <summary>
    /// A hash saved earlier still finds the rules it was made from: the kept texts are searched for
    /// the one with that hash, and it is used in place of the current file. Two kept files hold the
    /// same text here, so the second is passed over with a log line.
    /// </summary>
    [Fact]
    public void FromResource_WithAnOlderHash_UsesTheKeptOlderText()
    {
        content.Text("Looks/rules", Current).Text("Rules/rules_v1", Older).Text("Rules/rules_v1_copy", Older);
        var old = GenerationRules.FromResource("Looks/rules", GenerationRules.GetHashFromText(Older))!;
        Assert.Equal(new[] { "OldLook" }, Expand(old, "Default"));
        Assert.Equal(GenerationRules.GetHashFromText(Older), old.hash);
        Assert.Contains("Ignoring cached rules rules_v1_copy", content.log.Messages(LogLevel.Information));

        var now = GenerationRules.FromResource("Looks/rules", "")!;
        Assert.Equal(new[] { "NewLook" }, Expand(now, "Default"));
        Assert.Equal(GenerationRules.GetHashFromText(Current), now.hash);
    }

    /// <summary>
    /// A hash that matches neither the current file nor a kept text is no failure: a warning is
    /// logged and the current file is used.
    /// </summary>
    [Fact]
    public void FromResource_WithAnUnknownHash_WarnsAndUsesTheFile()
    {
        content.Text("Looks/rules", Current);
        var r = GenerationRules.FromResource("Looks/rules", "00000000000000000000000000000000")!;
        Assert.Equal(new[] { "NewLook" }, Expand(r, "Default"));
        Assert.Contains("Warning: Could not find rules file from hash", content.Warnings);
    }

    [Fact]
    public void OlderTexts_LiveUnderTheResourceRoot()
    {
        // The ResourceRoot text names the folder that the kept rules are looked up in, while
        // "Looks/rules" is still read from the path given.
        content.Text("ResourceRoot", "Game").Text("Looks/rules", Current).Text("Game/Rules/v1", Older);
        Assert.Equal("Game/Rules", GenerationRules.RulesCacheFolder);
        var old = GenerationRules.FromResource("Looks/rules", GenerationRules.GetHashFromText(Older))!;
        Assert.Equal(new[] { "OldLook" }, Expand(old, "Default"));
    }

    /// <summary>
    /// Lines and columns count from 1 and a tab is one column: in "\tA:x" the x stands at column 4.
    /// An unclosed bracket is reported where it opens, and a missing number where it should have
    /// stood, as in "\tA:1-" at column 6, just past the end of the line.
    /// </summary>
    [Theory]
    [InlineData("R [a b\n\tA\n", 1, 3, "never closed with ']'")]
    [InlineData("R\n\t(snow A\n", 2, 2, "never closed with ')'")]
    [InlineData("R\n\t( snow) A\n", 2, 3, "followed directly by a state label")]
    [InlineData("R\n\tA:x\n", 2, 4, "'x' is not a count")]
    [InlineData("R\n\tA:1-\n", 2, 6, "'' is not a count")]
    [InlineData("R\n\tA:3-1\n", 2, 4, "runs backwards")]
    [InlineData("R\n\tA\n  \n", 3, 1, "only spaces or tabs")]
    [InlineData("R\n\t%abc A\n", 2, 3, "'abc' is not a weight")]
    [InlineData("R\n\t%-1 A\n", 2, 3, "not a weight")]
    [InlineData("R\n\t%2 (snow) A\n", 2, 5, "either a weight or a condition")]
    [InlineData("R\n\tA (snow)\n", 2, 4, "a condition comes first")]
    [InlineData("R\n\tA\n\t(snow) B\n", 3, 2, "must all come before")]
    [InlineData("R\n\t(snow) B\n\t%2 A\n", 3, 2, "has conditions, so its productions take no weights")]
    [InlineData("R\n\tA\n\nR\n\tB\n", 4, 1, "a second rule for 'R'")]
    [InlineData("R\n\tA\n\n\t%2 B\n", 4, 2, "outside every rule (if this line belongs to the rule above")]
    [InlineData("R [a] b\n\tA\n", 1, 7, "nothing may follow the mode set")]
    [InlineData("R b\n\tA\n", 1, 3, "its mode set in [ ]")]
    [InlineData("R[a]\n\tA\n", 1, 2, "a space separates")]
    [InlineData("R\n\t(sn(ow) A\n", 2, 5, "cannot stand inside the state label")]
    [InlineData("R\n\t(!) A\n", 2, 4, "'!' needs a state label")]
    [InlineData("R\n\tA #note\n", 2, 4, "a comment starts its line")]
    public void Malformed_IsRefusedWithItsLineAndColumn(string text, int line, int column, string fragment)
    {
        var e = Assert.Throws<GenerationRulesException>(() => Rules(text));
        Assert.Equal(("test_rules", line, column), (e.fileName, e.line, e.column));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"test_rules: line {line}, column {column}: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parse applies its result only when the whole text is good. Rule New and label night are
    /// valid and come before the bad count, yet neither is kept, and what an earlier Parse put in
    /// stays as it was.
    /// </summary>
    [Fact]
    public void Malformed_LeavesNothingHalfParsed()
    {
        var rules = Rules("Good\n\t(snow) A\n");
        Assert.Throws<GenerationRulesException>(() => rules.Parse("New\n\t(night) B\n\nBad\n\tC:x\n", "test_rules"));
        Assert.Equal(new[] { "Good" }, rules.rules.Keys);
        Assert.Equal(new[] { "snow" }, rules.states.Keys);

        Assert.Null(GenerationRules.GetRules("Bad\n\tC:x\n", null, "inline_rules"));
        Assert.Contains("inline_rules: line 2, column 4: 'x' is not a count (a whole number of 0 or more)", content.Errors);
    }

    /// <summary>
    /// A terminal is a symbol without a rule. An axiom is a rule that no rule refers to, so Part is
    /// out because Root uses it, and Fixed because it uses itself. Reachability follows the
    /// conditions for the given state but takes in all the weighted choices: Part gives Mud without
    /// snow and Ice with it, while Choice gives both A and B.
    /// </summary>
    [Fact]
    public void Analysis_FindsRulesTerminalsAxiomsAndReachability()
    {
        var rules = Rules(
            "Root\n\tPart Leaf:2\n\nPart\n\t(snow) Ice\n\tMud\n\nChoice\n\tA\n\tB\n\nFixed\n\tPart Fixed\n");
        Assert.Equal(new[] { "A", "B", "Ice", "Leaf", "Mud" }, rules.GetTerminalSymbols());
        Assert.Equal(new[] { "Choice", "Root" }, rules.GetAxiomSymbols());
        Assert.Equal(new[] { "Leaf", "Mud" }, rules.GetReachableTerminals(new[] { "Root" }, 0));
        Assert.Equal(new[] { "Ice", "Leaf" }, rules.GetReachableTerminals(new[] { "Root" }, rules.GetLogicState(new[] { "snow" })));
        Assert.Equal(new[] { "A", "B" }, rules.GetReachableTerminals(new[] { "Choice" }, 0));
        // Only random choice makes a rule non-deterministic. Root leads to Part, whose conditions
        // are settled by the state, and its count of 2 is fixed.
        Assert.True(rules.RuleIsDeterministic("Root"));
        Assert.True(rules.RuleIsDeterministic("Fixed")); // refers back to itself and still ends
        Assert.False(rules.RuleIsDeterministic("Choice"));
        Assert.True(rules.RuleIsDeterministic("Leaf"));
    }
}
