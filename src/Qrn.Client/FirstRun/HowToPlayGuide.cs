using Qrn.Client.Services.Analytics;

namespace Qrn.Client.FirstRun;

/// <summary>The pages of the how-to-play guide, in order.</summary>
public enum HowToPlayPage
{
    Basics = 0,
    Movement = 1,
    Animo = 2,
    Attack = 3,
    Heal = 4,
    Spawn = 5,
    Wizard = 6,
    EndTurn = 7,
}

/// <summary>What the guide's dialog draws: one page at a time and which navigation buttons show.</summary>
public interface IHowToPlayView
{
    void ShowPage(int index);

    /// <param name="confirm">The jump mode's confirm button.</param>
    /// <param name="forwardAndBack">The page-by-page arrows.</param>
    /// <param name="returnButton">The way back from a jumped-to page.</param>
    void ShowButtons(bool confirm, bool forwardAndBack, bool returnButton);

    void Close();
}

/// <summary>
/// The how-to-play guide's navigation: page by page from the start, or straight to one page, with the analytics
/// of a start, a completion and an early exit. "Me" is the signed-in player, or "no user".
/// </summary>
public sealed class HowToPlayGuide(IHowToPlayView view, Func<string?> userId, AnalyticsEvents? analytics)
{
    public static readonly int PageCount = Enum.GetValues<HowToPlayPage>().Length;

    public int CurrentScreenIndex { get; private set; }

    public bool ConfirmShown { get; private set; }

    public bool ForwardAndBackShown { get; private set; }

    public bool ReturnButtonShown { get; private set; }

    public bool IsClosed { get; private set; }

    private string Me => string.IsNullOrEmpty(userId()) ? AnalyticsEvents.NoUser : userId()!;

    public void StartFromBeginning()
    {
        IsClosed = false;
        ConfirmShown = false;
        ForwardAndBackShown = true;
        analytics?.SendTutorialStartEvent(Me);
        CurrentScreenIndex = 0;
        Apply();
    }

    /// <summary>Jump mode: only the confirm button shows until the guide starts from the beginning again.</summary>
    public void ShowDesiredScreen(int index)
    {
        if (index < 0 || index >= PageCount)
            return;
        ReturnButtonShown = false;
        ConfirmShown = true;
        ForwardAndBackShown = false;
        CurrentScreenIndex = index;
        Apply();
    }

    public void ShowDesiredScreen(HowToPlayPage page) => ShowDesiredScreen((int)page);

    /// <summary>The next page; past the last one the guide is complete and closes.</summary>
    public void ShowNextScreen()
    {
        if (CurrentScreenIndex < PageCount - 1)
        {
            CurrentScreenIndex++;
            view.ShowPage(CurrentScreenIndex);
            return;
        }
        analytics?.SendTutorialCompleteEvent(Me);
        Close();
    }

    /// <summary>The previous page; before the first one the guide closes, without an event.</summary>
    public void ShowPreviousScreen()
    {
        if (CurrentScreenIndex == 0)
        {
            Close();
            return;
        }
        CurrentScreenIndex--;
        view.ShowPage(CurrentScreenIndex);
    }

    /// <summary>The close button: an early exit.</summary>
    public void ClosePanel()
    {
        analytics?.SendTutorialCancelEvent(Me);
        Close();
    }

    private void Apply()
    {
        view.ShowButtons(ConfirmShown, ForwardAndBackShown, ReturnButtonShown);
        view.ShowPage(CurrentScreenIndex);
    }

    private void Close()
    {
        IsClosed = true;
        view.Close();
    }
}
