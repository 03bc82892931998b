namespace ZentryStrike.Platform.Animation;

/// <summary>
/// A controller's graph played with some clips replaced. Overrides are keyed by the name of the clip the
/// graph's states were authored with, so every state using that clip plays the replacement and nothing else
/// changes. Wrapping another override keeps its replacements for the names this one leaves alone.
/// Changing overrides while animators play it makes them rebind at their next evaluation (states are kept).
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly Dictionary<string, AnimationClip?> overrides = new(StringComparer.Ordinal);
    RuntimeAnimatorController? wrapped;
    int ownVersion;

    public AnimatorOverrideController() => name = "Override";

    public AnimatorOverrideController(RuntimeAnimatorController controller) : this() => runtimeAnimatorController = controller;

    /// <summary>The controller whose graph this plays. Changing it keeps overrides whose clip names the new graph also has.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => wrapped;
        set
        {
            for (var c = value as AnimatorOverrideController; c is not null; c = c.wrapped as AnimatorOverrideController)
                if (c == this) throw new ArgumentException("An override controller cannot wrap itself.", nameof(value));
            wrapped = value;
            ownVersion++;
        }
    }

    /// <summary>The clips the wrapped graph's states were authored with (distinct, in state order).</summary>
    AnimationClip[] Originals() => wrapped?.graph?.DistinctClips(c => c) ?? Array.Empty<AnimationClip>();

    public int overridesCount => Originals().Length;

    /// <summary>The replacement for the original clip of this name; null when it plays unreplaced.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(originalClipName);
            return overrides.GetValueOrDefault(originalClipName);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(originalClipName);
            if (Array.FindIndex(Originals(), c => c.name == originalClipName) < 0)
                throw new ArgumentException($"The graph of \"{wrapped?.name}\" plays no clip named \"{originalClipName}\".", nameof(originalClipName));
            overrides[originalClipName] = value;
            ownVersion++;
        }
    }

    public AnimationClip? this[AnimationClip originalClip]
    {
        get => this[originalClip.name];
        set => this[originalClip.name] = value;
    }

    /// <summary>Fills <paramref name="pairs"/> (cleared first) with (original clip, replacement or null) for every original.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        pairs.Clear();
        foreach (var original in Originals())
            pairs.Add(new KeyValuePair<AnimationClip, AnimationClip?>(original, overrides.GetValueOrDefault(original.name)));
    }

    /// <summary>Sets every pair's replacement (null removes it); all pairs are checked before any is applied.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var originals = Originals();
        foreach (var p in pairs)
        {
            if (p.Key is null) throw new ArgumentException("An override pair has no original clip.", nameof(pairs));
            if (Array.FindIndex(originals, c => c.name == p.Key.name) < 0)
                throw new ArgumentException($"The graph of \"{wrapped?.name}\" plays no clip named \"{p.Key.name}\".", nameof(pairs));
        }
        foreach (var p in pairs) overrides[p.Key.name] = p.Value;
        ownVersion++;
    }

    public override AnimationClip[] animationClips => wrapped?.graph?.DistinctClips(Resolve) ?? Array.Empty<AnimationClip>();

    internal override AnimatorController? graph => wrapped?.graph;

    internal override AnimationClip? Resolve(AnimationClip? authored)
    {
        if (authored is null) return null;
        if (overrides.TryGetValue(authored.name, out var replacement) && replacement is not null) return replacement;
        return wrapped is null ? authored : wrapped.Resolve(authored);
    }

    internal override int version => ownVersion + (wrapped?.version ?? 0);
}
