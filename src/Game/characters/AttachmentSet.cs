using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Things a character may carry in one slot (guns, knives, eyewear, hair, hats), loaded from
/// "Data/Attachments/". A slot stays empty with probability <see cref="noEquipChance"/>.
/// </summary>
public sealed class AttachmentSet : DataAsset
{
    /// <summary>0: always equipped (when there are attachments); 1: never.</summary>
    public float noEquipChance;
    public List<Attachment> attachments = new();
}
