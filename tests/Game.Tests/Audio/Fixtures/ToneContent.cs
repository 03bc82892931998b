using System.Globalization;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Audio.Fixtures;

public static class ToneContent
{
    /// <summary>A silent-ish sine recipe whose length (in seconds) tells the test which file it came from.</summary>
    public static ContentFixture Tone(this ContentFixture content, string resourcePath, double seconds) =>
        content.Write(resourcePath, $$"""{ "$kind": "sound", "length": {{seconds.ToString(CultureInfo.InvariantCulture)}}, "layers": [ { "wave": "sine", "frequency": 220, "volume": 0.1 } ] }""");
}
