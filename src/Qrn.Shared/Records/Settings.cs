namespace Qrn.Shared.Records;

/// <summary>
/// Constants kept beside the records: collection names, the starting balances of a new account and
/// copies of the rules' costs. Of the copies only <see cref="WIZARD_PLANTED_HP_BONUS"/> is read.
/// </summary>
public sealed class Settings
{
    public const string ENDPOINT_CREATE_USER_PRIVATE_DATA = "CreateUserPrivateData";
    public const string ENDPOINT_CREATE_USER_PUBLIC_DATA = "CreateUserPublicData";
    public const string COLLECTIONS_USER_PUBLIC_DATA = "userpublicdata";
    public const string FIELD_USER_PUBLIC_DATA_USERNAME = "username";
    public const string COLLECTIONS_USER_PRIVATE_DATA = "userprivatedata";
    public const string COLLECTIONS_MATCH_DATA = "matches";
    public const string COLLECTIONS_TOURNAMENT_DATA = "tournaments";
    public const string COLLECTIONS_ENTRY_TICKETS = "tournamententrytickets";

    /// <summary>Never set.</summary>
    public static readonly Settings? instance;

    public const int KILLED_ON_TURN_ANIMO_BONUS = 1;
    public const long INITIAL_CURRENCY_SALT = 1000;
    public const long INITIAL_CURRENCY_SALT_CRYSTALS = 20;
    public const double INITIAL_CURRENCY_DOLLARS = 0;
    public const long INITIAL_XP = 0;

    private Settings()
    {
    }

    public enum BuildType
    {
        Desktop = 0,
        Mobile = 1,
    }

    public static string ENV_VAR_USE_SWAGGER => "USE_SWAGGER";

    public static int TOURNAMENT_SALT_COST => 1000;

    public static int ATTACK_ENERGY_COST => 1;

    public static int MOVE_ENERGY_COST => 1;

    public static int HEAL_ENERGY_COST => 1;

    public static int WIZARD_PLANT_ENERGY_COST => 1;

    public static int WIZARD_DIRECT_HIT_AP => 3;

    public static int WIZARD_SPLASH_DAMAGE_AP => 1;

    /// <summary>The Wizard's hit-point gain when planting.</summary>
    public static int WIZARD_PLANTED_HP_BONUS => 2;
}
