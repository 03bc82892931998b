/*
 * Hooks the "sound" and "mixerGroup" kinds into Resources, handing it one reader for each. Both
 * readers take a ContentDocument, build the object from its root element under the document's
 * default name, and report bad content through doc.Error.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using ZentryStrike.Platform.Audio.Recipes;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// The audio kinds of content files: "sound" (a recipe, made into an <see cref="AudioClip"/> when it is loaded,
/// its samples from the <see cref="SoundBank"/>) and "mixerGroup" (an <see cref="AudioMixerGroup"/> that sources route to).
/// </summary>
internal static class AudioContent
{
#pragma warning disable CA2255 // registering content kinds is what this initializer is for
    /// <summary>
    /// The runtime calls this before other code in the module runs, so nothing has to call it by
    /// hand.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterKind("sound", ReadSound);
        Resources.RegisterKind("mixerGroup", ReadMixerGroup);
    }

    static EngineObject? ReadSound(ContentDocument doc)
    {
        SoundRecipe recipe;
        try
        {
            recipe = SoundRecipe.Parse(doc.Root, doc.FileName);
        }
        catch (SoundRecipeException e)
        {
            // Rethrown as the document's own error, keeping the recipe's field and detail.
            throw doc.Error(e.Field, e.Detail);
        }
        // Wrap does not copy, so SetData on this clip writes into the very array SoundBank
        // returned.
        return AudioClip.Wrap(doc.DefaultName, SoundBank.Samples(recipe, doc.Root, doc.fullPath), recipe.Channels, recipe.SampleRate);
    }

    static EngineObject? ReadMixerGroup(ContentDocument doc)
    {
        var group = new AudioMixerGroup(doc.DefaultName);
        foreach (var p in doc.Root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "volume":
                    // The kind is checked first because GetDouble throws on a non-number; 1.2 is
                    // refused, not clamped.
                    if (p.Value.ValueKind != JsonValueKind.Number || !(p.Value.GetDouble() is >= 0 and <= 1))
                        throw doc.Error("volume", "expected a number from 0 to 1");
                    group.volume = (float)p.Value.GetDouble();
                    break;
                default:
                    if (p.Name.StartsWith('$')) break;
                    throw doc.Error(p.Name, "a mixer group has only a volume");
            }
        }
        return group;
    }
}
