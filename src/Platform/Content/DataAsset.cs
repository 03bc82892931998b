using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Base of authored settings objects that are not part of an object tree: level databases, weapon databases,
/// themes, settings documents. Content sets their authored fields (public or [SerializeField]) from a JSON
/// document naming the class in "$class", or from the type a load asks for. Loaded once and shared.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Runs once after content has set every field; derived tables (lookups by name) are built here.</summary>
    protected internal virtual void OnLoaded() { }
}
