/*
 * Carries two fog values as a data asset without load logic.
 */
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Tests.Fixtures;

public sealed class ProbeTheme : DataAsset
{
    public Color fog;
    public float fogStart;
}
