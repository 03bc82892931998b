namespace ZentryStrike.Platform.Animation;

/// <summary>The limb ends the IK pass can pull toward goals.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
