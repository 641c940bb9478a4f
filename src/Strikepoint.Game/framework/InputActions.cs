namespace Strikepoint.Game.Framework;

/// <summary>The names of the actions the game reads; <see cref="GameControls"/> defines them with their default
/// bindings.</summary>
public static class InputActions
{
    /// <summary>Strafe: −1 left .. 1 right.</summary>
    public const string MoveX = "MoveX";

    /// <summary>Walk: −1 back .. 1 forward.</summary>
    public const string MoveY = "MoveY";

    /// <summary>Turn this frame in mouse counts, right positive (see <see cref="InputActionKind.Delta"/>).</summary>
    public const string LookX = "LookX";

    /// <summary>Pitch this frame in mouse counts, up positive.</summary>
    public const string LookY = "LookY";

    /// <summary>Turn from a stick this frame, in the same counts as <see cref="LookX"/>, right positive.</summary>
    public const string PadLookX = "PadLookX";

    /// <summary>Pitch from a stick this frame, up positive.</summary>
    public const string PadLookY = "PadLookY";

    public const string Fire = "Fire";
    public const string Zoom = "Zoom";
    public const string Reload = "Reload";
    public const string Melee = "Melee";
    public const string Use = "Use";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Jump = "Jump";
    public const string LeanLeft = "LeanLeft";
    public const string LeanRight = "LeanRight";
    public const string FireMode = "FireMode";
    public const string Flashlight = "Flashlight";
    public const string Grenade = "Grenade";

    /// <summary>The pad's d-pad up, which weapons read as a second fire-mode switch.</summary>
    public const string DPadUp = "DPadUp";

    public const string Weapon1 = "Weapon1";
    public const string Weapon2 = "Weapon2";
    public const string Weapon3 = "Weapon3";
    public const string Weapon4 = "Weapon4";
    public const string Weapon5 = "Weapon5";
    public const string Weapon6 = "Weapon6";
    public const string Weapon7 = "Weapon7";
    public const string Weapon8 = "Weapon8";
    public const string NextWeapon = "NextWeapon";
    public const string PreviousWeapon = "PreviousWeapon";
    public const string Pause = "Pause";

    /// <summary>Switches between first and third person.</summary>
    public const string ToggleView = "ToggleView";

    /// <summary>Answers a screen's default button.</summary>
    public const string Confirm = "Confirm";

    /// <summary>Answers a screen's cancel button.</summary>
    public const string Back = "Back";

    /// <summary>Menu focus moves: arrows, the d-pad and the left stick.</summary>
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";

    /// <summary>Tab: the next control in reading order.</summary>
    public const string MenuNext = "MenuNext";

    /// <summary>The previous or next page of a screen with pages (a settings section).</summary>
    public const string MenuPreviousPage = "MenuPreviousPage";
    public const string MenuNextPage = "MenuNextPage";

    /// <summary>The weapon-slot action for a slot number 1..8, or null outside that range.</summary>
    public static string? WeaponSlot(int slot) => slot switch
    {
        1 => Weapon1,
        2 => Weapon2,
        3 => Weapon3,
        4 => Weapon4,
        5 => Weapon5,
        6 => Weapon6,
        7 => Weapon7,
        8 => Weapon8,
        _ => null,
    };
}
