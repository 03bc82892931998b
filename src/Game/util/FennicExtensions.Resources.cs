using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>Loads the asset at <paramref name="path"/>; false (and null) when nothing of that type is there.</summary>
    public static bool TryLoadResource<T>(string path, out T? resource) where T : EngineObject
    {
        resource = Resources.Load<T>(path);
        return resource is not null;
    }
}
