namespace ZentryStrike.Platform.Core;

/// <summary>
/// Marks a non-public field as authored data: content may set it and Instantiate copies it.
/// Public fields are authored data unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
