/*
 * Checks the shipped levels and filter rules against each other, using real content and no made-up
 * rules. Build instantiates a level and runs LevelBake on it; Palette then reads the authored
 * colours from the parts under Geometry, while Merged reads the baked meshes. Recoloured runs the
 * authored palette through VertexFilter for a chosen state, so a test can predict the themed
 * colours and look for them in the baked result. The fixture holds the log, and xUnit creates the
 * class anew for each test, so the error checks see one test's messages.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Render;

/// <summary>The shipped filter rules and filters: each theme has its own colouring, snowy levels have snow, characters keep theirs.</summary>
public sealed class ShippedLooksTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A shipped level built as the loader builds it: its geometry merged in its theme's look.</summary>
    static Level Build(string name)
    {
        var template = Resources.Load<Level>("Levels/" + name);
        Assert.True(template is not null, name + " does not load");
        var level = EngineObject.Instantiate(template!.gameObject).GetComponent<Level>()!;
        LevelBake.Apply(level);
        return level;
    }

    static Mesh[] Merged(Level level) =>
        level.GetComponentsInChildren<SimpleMeshCombine>().SelectMany(c => c.combinedRenderers).Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!).ToArray();

    /// <summary>The authored colours of a level's geometry, each once.</summary>
    static Color32[] Palette(Level level) =>
        level.transform.Find("Geometry")!.GetComponentsInChildren<MeshFilter>(true)
            .Where(m => !m.name.StartsWith(SimpleMeshCombine.COMBINED_PREFIX, StringComparison.Ordinal))
            .SelectMany(m => m.sharedMesh!.colors32).Distinct().ToArray();

    /// <summary>
    /// Works on a clone because ApplyColorFilters writes into the array it is given, and callers
    /// still compare against the untouched palette. Passing null for the normals keeps the snow
    /// pass out, leaving the theme filters alone.
    /// </summary>
    static Color32[] Recoloured(Color32[] palette, int state)
    {
        var c = (Color32[])palette.Clone();
        VertexFilter.ApplyColorFilters("", state, c, null);
        return c;
    }

    public static TheoryData<string, string> ThemeLevels => new()
    {
        { "Level_Office_01", "office" }, { "Level_Shipping_01", "shipyard" }, { "Level_Sewer_01", "sewer" }, { "Level_Alley_01", "alley" },
    };

    [Theory]
    [MemberData(nameof(ThemeLevels))]
    public void EachTheme_RecoloursItsLevels_WhereNoOtherThemeWould(string levelName, string label)
    {
        var level = Build(levelName);
        Assert.Equal(new[] { label }, level.levelThemeSettings!.filterStates);
        var palette = Palette(level);
        var own = Recoloured(palette, VertexFilter.GetFlags(new[] { label }));
        // A filtered colour comes out opaque, so the authored colour is compared with its alpha
        // raised to 255; otherwise a change of alpha alone would count as recolouring. The bar is
        // a quarter of the palette: 40 colours need at least 10 changed.
        int changed = own.Where((c, i) => !c.Equals(palette[i] with { a = 255 })).Count();
        Assert.True(changed * 4 >= palette.Length, $"{label} recolours only {changed} of the {palette.Length} colours of {levelName}");
        foreach (var other in new[] { "office", "shipyard", "sewer", "alley" }.Where(o => o != label))
            Assert.NotEqual(own, Recoloured(palette, VertexFilter.GetFlags(new[] { other })));
        // The merged geometry carries the themed colours, not the authored ones.
        var drawn = Merged(level).SelectMany(m => m.ColorSpan.ToArray()).ToHashSet();
        // Colours that also occur in the authored palette are dropped first, since finding them in
        // the merged meshes would not show that the filter ran.
        Assert.Superset(own.Where(c => !palette.Contains(c)).ToHashSet(), drawn);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutAState_NothingIsRecoloured_SoCostumesKeepTheirColours()
    {
        var palette = Palette(Build("Level_Alley_01"));
        Assert.Equal(palette, Recoloured(palette, 0));
    }

    [Theory]
    [InlineData("Level_Shipping_01_Snow", "Level_Shipping_01")]
    [InlineData("Level_Alley_01_Snow", "Level_Alley_01")]
    public void SnowyVariant_IsItsLevelUnderSnow(string snowy, string original)
    {
        var snow = Build(snowy);
        var plain = Build(original);
        Assert.Contains(VertexFilter.SNOW_LABEL, snow.levelThemeSettings!.filterStates);
        Assert.Equal(plain.levelThemeSettings!.levelType, snow.levelThemeSettings.levelType);
        // Compares positions mesh by mesh and in order, so a snowy variant whose geometry was
        // moved, added or regrouped fails here.
        Assert.Equal(Merged(plain).Select(m => m.VertexSpan.ToArray()), Merged(snow).Select(m => m.VertexSpan.ToArray()));
        Assert.Contains(Resources.Load<LevelDatabase>("Data/LevelDatabase")!.data, d => d.prefabName == snowy);

        int up = 0, white = 0;
        foreach (var mesh in Merged(snow))
        {
            var colors = mesh.ColorSpan;
            var normals = mesh.NormalSpan;
            for (int i = 0; i < colors.Length; i++)
            {
                // Uses the same threshold as the snow pass: a normal with Y of exactly 0.5 does
                // not count as facing up.
                if (!(normals[i].Y > 0.5f)) continue;
                up++;
                var c = colors[i];
                // Snow: grey with a touch of blue, as bright as the surface beneath it in linear light.
                if (c.r == c.g && c.b >= c.r) white++;
            }
        }
        // Without this check a level with no upward faces would pass the next line as 0 equal to
        // 0.
        Assert.True(up > 0);
        Assert.Equal(up, white);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }
}
