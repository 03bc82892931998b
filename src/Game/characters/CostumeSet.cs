using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// One costume family's wardrobe: the body templates under "Costumes/", the face sets, the voice and the
/// attachment sets a spawned character of this family is dressed from. Loaded by resource path (the game
/// manager's costume table) and shared by every character of the family.
/// </summary>
public sealed class CostumeSet : DataAsset
{
    public CostumeType costumeType;
    /// <summary>Body templates under "Costumes/".</summary>
    public List<string> costumePrefabNames = new();
    /// <summary>Effect id of this family's blood.</summary>
    public int bloodParticleID;
    /// <summary>Names under "Data/Costumes/Faces/".</summary>
    public string[] faceSets = Array.Empty<string>();
    /// <summary>Name under "Data/Voices/".</summary>
    public string voiceSet = "";
    // Names under "Data/Attachments/"; empty means the slot stays empty.
    public string gunAttachmentSet = "";
    public string knifeAttachmentSet = "";
    public string eyewearAttachmentSet = "";
    public string hairAttachmentSet = "";
    public string hatAttachmentSet = "";
}
