namespace ZentryStrike.Game.Characters;

/// <summary>One entry of an <see cref="AttachmentSet"/>: the template put on the character.</summary>
[Serializable]
public sealed class Attachment
{
    public GameObject? prefab;
}
