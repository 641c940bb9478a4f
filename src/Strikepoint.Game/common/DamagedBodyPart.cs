namespace Strikepoint.Game.Common;

/// <summary>The body part an NPC was last hit in. Values are stored and compared as integers; keep the order.</summary>
public enum DamagedBodyPart
{
    Head = 0,
    Neck = 1,
    Chest = 2,
    Stomach = 3,
    Back = 4,
    Glutes = 5,
    Crotch = 6,
    ShoulderL = 7,
    UpperArmL = 8,
    LowerArmL = 9,
    UpperLegL = 10,
    LowerLegL = 11,
    FootL = 12,
    HandL = 13,
    ShoulderR = 14,
    UpperArmR = 15,
    LowerArmR = 16,
    UpperLegR = 17,
    LowerLegR = 18,
    FootR = 19,
    HandR = 20,
    None = 21,
}
