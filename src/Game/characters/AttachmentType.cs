namespace ZentryStrike.Game.Characters;

/// <summary>What an attachment is; armed characters get a gun, the others may get a knife.</summary>
public enum AttachmentType
{
    Knife = 0,
    Gun = 1,
    Eyewear = 2,
    Hair = 3,
    Hat = 4,
}
