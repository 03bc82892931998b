using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A character's faces, one template per <see cref="Expression"/> in enum order, plus what the face rules
/// out or swaps (hair, eyewear). Loaded from "Data/Costumes/Faces/".
/// </summary>
public sealed class FaceSet : DataAsset
{
    /// <summary>Face templates: index = <see cref="Expression"/> value.</summary>
    public List<GameObject> faceMeshes = new();
    public bool noHair;
    public bool noEyewear;
    /// <summary>Attachment set names that replace the costume's own hair / eyewear sets; empty keeps them.</summary>
    public string customHairSet = "";
    public string customEyewearSet = "";
}
