/*
 * Gathers the fixed values the rules and the view read; it holds no state that changes during a
 * match. Commands take their energy costs from here both when testing the rules and when paying,
 * so one edit keeps the two in step. The public const values are compiled into each assembly that
 * uses them, so after a change those assemblies must be rebuilt together.
 */
namespace Qrn.Shared.Rules;

/// <summary>Fixed numbers, names and colours of the game. Energy is in Animo points, damage in hit points, lengths in metres.</summary>
public static class Settings
{
    /// <summary>
    /// Static readonly rather than const, because C# allows no const of type TimeSpan; the same
    /// holds for the Rgba colours below.
    /// </summary>
    public static readonly TimeSpan TURN_TIME_NORMAL = TimeSpan.FromHours(24);
    public static readonly TimeSpan TURN_TIME_FAST = TimeSpan.FromMinutes(5);

    public const int TOURNAMENT_SALT_COST = 1000;
    public const int TOURNAMENT_MIN_SALT_CRYSTAL_COST = 10;

    /// <summary>
    /// FindRuleViolation compares this with the side's energy and Push pays it;
    /// ThrallMindControlAction uses it too, so a takeover costs the same as an attack.
    /// </summary>
    public const int ATTACK_ENERGY_COST = 1;
    public const int MOVE_ENERGY_COST = 1;
    public const int HEAL_ENERGY_COST = 1;
    public const int WIZARD_PLANT_ENERGY_COST = 1;

    public const int WIZARD_DIRECT_HIT_AP = 3;
    public const int WIZARD_SPLASH_DAMAGE_AP = 1;
    public const int WIZARD_PLANTED_HP_BONUS = 2;

    public const string COLLECTIONS_USER_PUBLIC_DATA = "userpublicdata";
    public const string FIELD_USER_PUBLIC_DATA_USERNAME = "username";
    public const string COLLECTIONS_USER_PRIVATE_DATA = "userprivatedata";
    public const string COLLECTIONS_MATCH_DATA = "matches";
    public const string COLLECTIONS_TOURNAMENT_DATA = "tournaments";
    public const string COLLECTIONS_DYNASTIES = "dynasties";

    public const float MAP_TILE_HEIGHT_METERS = 4.5f;
    public const float MAP_TILE_CENTER_Y_METERS = -0.2f;
    public const float MAP_TILE_COLUMN_WIDTH = 4.090909f;
    public const float MAP_TILE_BLOCKING_RADIUS = 2.5f;
    public const float MAP_TILE_VISION_WIDTH = 1.25f;

    /// <summary>
    /// The last number is the alpha: this colour is white with alpha 0, while the spawn and bonus
    /// colours are the same white at full alpha.
    /// </summary>
    public static readonly Rgba TILE_COLOR_NORMAL = new(1f, 1f, 1f, 0f);
    public static readonly Rgba TILE_COLOR_NORMAL_SPAWN = new(1f, 1f, 1f, 1f);
    public static readonly Rgba TILE_COLOR_NORMAL_BONUS = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Channels are 8-bit values divided by 255: 205 / 255 gives 0.8039216, and the alpha 150 / 255
    /// gives 0.5882353.
    /// </summary>
    public static readonly Rgba TILE_COLOR_MOVE = new(0.8039216f, 0.56078434f, 0.09411765f, 0.5882353f);
    public static readonly Rgba TILE_COLOR_ATTACK = new(0.70980394f, 0.23921569f, 0.2627451f, 0.5882353f);
    public static readonly Rgba TILE_COLOR_HEAL = new(0.09803922f, 0.6313726f, 0.20392157f, 0.5882353f);
    public static readonly Rgba TILE_COLOR_FOG = new(0.5019608f, 0.5019608f, 0.5019608f, 0.5f);
    public static readonly Rgba TILE_COLOR_SELF_DESTRUCT = new(1f, 1f, 1f, 0f);
    public static readonly Rgba PLAYER_NAME_PANEL_COLOR_P1 = new(0.23137255f, 0.36078432f, 0.54901963f, 1f);
    public static readonly Rgba PLAYER_NAME_PANEL_COLOR_P2 = new(0.5529412f, 0.23137255f, 0.22745098f, 1f);

    /// <summary>Energy refunded to an attacker for each unit its attack kills.</summary>
    public const int KILLED_ON_TURN_ANIMO_BONUS = 1;

    /// <summary>
    /// Nested in Settings, so code outside the class writes Settings.BuildType.
    /// </summary>
    public enum BuildType
    {
        Desktop = 0,
        Mobile = 1,
    }
}
