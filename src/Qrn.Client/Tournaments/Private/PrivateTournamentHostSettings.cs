using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Private;

/// <summary>
/// The host's choices for a new private tournament: the pool size, the speed and the entry fee in salt crystals,
/// with the prize pool that follows. The fee's lower bound keeps the pool at its minimum; the service checks again.
/// The share popup that follows a creation closes this dialog however it is closed, so one tap makes one tournament.
/// </summary>
public sealed class PrivateTournamentHostSettings(TournamentServices services, ITournamentScreens screens)
{
    public const int SliderMaximum = 1000;
    public const string CreatingText = "Creating Tournament...";
    public const string CreateFailedMessage = "Failed to create private tournament\r\n\r\nPlease try again later";
    public const string ShareTitle = "INVITE PLAYERS";
    public const string ShareMessage = "Share your 8-digit code to invite people\r\nto participate in your tournament";
    public static readonly string[] GameModes = ["Standard", "Blitz"];

    /// <summary>Pool sizes offered, one tile each: 8, 16, 32, 64 and so on.</summary>
    public int PoolOptionCount { get; init; } = 4;

    public int Players { get; private set; }
    public TournamentSpeed GameSpeed { get; private set; }
    public CurrencyType CurrencyType { get; private set; } = CurrencyType.SaltCrystals;
    public long EntryAmount { get; private set; }
    public int SelectedPlayerOption { get; private set; }
    public int SelectedGameMode { get; private set; }
    public int SliderMinimum { get; private set; }
    public float SliderValue { get; private set; }
    public string EntryAmountText { get; private set; } = "";
    public string PrizePoolText { get; private set; } = "";

    /// <summary>Raised when this dialog must close (after a creation); the bool says whether to go on to the lobby.</summary>
    public event Action<bool>? Closed;

    public static string PlayerOptionLabel(int index) => string.Format(CultureInfo.InvariantCulture, "{0} Players", Math.Pow(2, index + 3));

    /// <summary>The first pool size, Standard and the salt tab.</summary>
    public void Start()
    {
        SelectSaltType();
        OnPlayerButtonClicked(0);
        OnGameModeButtonClicked(0);
    }

    public void OnPlayerButtonClicked(int index)
    {
        SelectedPlayerOption = index;
        Players = (int)Math.Pow(2, index + 3);
        SetMinMaxEntry(MinimumFee(Players), SliderMaximum);
        UpdatePrizePool();
    }

    public void OnGameModeButtonClicked(int index)
    {
        SelectedGameMode = index == 0 ? 0 : 1;
        GameSpeed = index == 0 ? TournamentSpeed.Normal : TournamentSpeed.Fast;
    }

    public void SelectSaltType()
    {
        CurrencyType = CurrencyType.SaltCrystals;
        UpdatePrizePool();
    }

    public void SelectCashType() => screens.ShowMessage(Browser.TournamentSelectionManager.CashUnavailableMessage, "");

    /// <summary>The slider's value, as a drag or a moved bound reports it.</summary>
    public void OnSlideValueChanged(float value)
    {
        SliderValue = Math.Clamp(value, SliderMinimum, SliderMaximum);
        EntryAmount = (long)SliderValue;
        UpdatePrizePool();
    }

    /// <summary>The least whole fee, in single precision, at which the pool of all entries is worth the minimum.</summary>
    public static int MinimumFee(int players) =>
        (int)MathF.Ceiling((float)(Tournament.MIN_PRIZE_POOL * Tournament.SALT_CRYSTAL_PER_DOLLAR) / players);

    /// <summary>Dollars paid out: the crystals of all entries at 20 a dollar, a quarter of it, rounded down.</summary>
    public static decimal CalculatePrizePool(int players, decimal entryCost) =>
        (decimal)MathF.Floor((float)entryCost * players / Tournament.SALT_CRYSTAL_PER_DOLLAR * Tournament.PRIZE_POOL_AWARD_MULTIPLIER);

    public Task<bool> OnConfirmAllClicked() => CreatePrivateTournament();

    public async Task<bool> CreatePrivateTournament()
    {
        var body = new CreatePrivateTournamentBody { PoolSize = Players, Speed = GameSpeed, SaltCrystalFee = EntryAmount };
        var player = services.Player;
        if (!player.IsLoggedIn)
        {
            screens.OpenCreateAccountPrompt(TournamentEntryFlow.CreateAccountMessage, created =>
            {
                if (created && services.Player.IsLoggedIn)
                    _ = TournamentEntryFlow.RetryWithOwnRecord(services, () => _ = CreatePrivateTournament());
            });
            return false;
        }

        if ((player.PrivateData?.SaltCrystals ?? 0) < body.SaltCrystalFee)
        {
            screens.OpenNotEnoughCrystals((int)body.SaltCrystalFee);
            return false;
        }

        screens.OpenLoading(CreatingText);
        TournamentAnswer<CreatePrivateTournamentResponse> answer;
        try
        {
            answer = await services.Service.CreatePrivate(body).WithMinimumDuration(TournamentEntryFlow.MinimumWaitSeconds, services.Waits);
        }
        catch (Exception e)
        {
            services.Log.Error("Creating a private tournament failed: " + e.Message);
            answer = default;
        }

        screens.CloseLoading();
        if (answer.Value is not { TournamentId: { Length: > 0 } } reply)
        {
            screens.ShowMessage(TournamentEntryFlow.WithReason(CreateFailedMessage, answer.Refusal), TournamentEntryFlow.ErrorTitle);
            return false;
        }

        bool goOn = false;
        screens.ShowShareCode(Tournament.FormatInviteCode(reply.TournamentInviteCode), ShareTitle, ShareMessage,
            onContinue: () => goOn = true,
            onClosed: () =>
            {
                Closed?.Invoke(goOn);
                if (goOn)
                    screens.SwitchToBattleLobby();
            });
        return true;
    }

    private void SetMinMaxEntry(int min, int max)
    {
        SliderMinimum = min;
        // Moving a bound past the value moves the value, which reports like a drag.
        OnSlideValueChanged(Math.Clamp(SliderValue, min, max));
    }

    private void UpdatePrizePool()
    {
        long value = (long)SliderValue;
        EntryAmountText = value.ToString(CultureInfo.InvariantCulture);
        PrizePoolText = CurrencyGlobalization.GetCurrentInfo(CalculatePrizePool(Players, value));
        EntryAmount = value;
    }
}
