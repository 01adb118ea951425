/*
 * Tests the how-to-play guide's page logic without a screen: the class is its own IHowToPlayView
 * and keeps the last page, the last button state and whether the guide was closed. The navigation
 * tests start the guide from the beginning, move by next, previous or jump, and compare those
 * fields and the recorded events. The eight pages have the indexes 0 to 7.
 */
using Qrn.Client.FirstRun;

namespace Qrn.Client.Tests.FirstRun;

public sealed class HowToPlayGuideTests : IHowToPlayView
{
    private readonly RecordingAnalytics _analytics = new();
    /// <summary>
    /// The guide reads this through a function, so a test may still set it to null after the
    /// constructor has built the guide.
    /// </summary>
    private string? _userId = "u1";
    private readonly HowToPlayGuide _guide;

    public HowToPlayGuideTests() => _guide = new HowToPlayGuide(this, () => _userId, _analytics.Analytics);

    /// <summary>
    /// Stays -1 until ShowPage is called, so page 0 cannot be mistaken for a page never shown.
    /// </summary>
    private int _page = -1;
    private string _buttons = "";
    private bool _closed;

    void IHowToPlayView.ShowPage(int index) => _page = index;

    void IHowToPlayView.ShowButtons(bool confirm, bool forwardAndBack, bool returnButton) =>
        _buttons = $"confirm={confirm} arrows={forwardAndBack} return={returnButton}";

    void IHowToPlayView.Close() => _closed = true;

    [Fact]
    public void Seven_nexts_reach_the_last_page_and_the_eighth_completes_the_guide()
    {
        _guide.StartFromBeginning();
        Assert.Equal((0, "confirm=False arrows=True return=False"), (_page, _buttons));

        // From page 0, seven steps end on index 7 (EndTurn) with the guide still open; one more
        // closes it and sends complete_tutorial.
        for (var i = 0; i < 7; i++)
            _guide.ShowNextScreen();
        Assert.Equal((int)HowToPlayPage.EndTurn, _page);
        Assert.False(_closed);

        _guide.ShowNextScreen();
        Assert.True(_closed);
        Assert.Equal(["start_tutorial u1", "complete_tutorial u1"], _analytics.Events);
    }

    [Fact]
    public void Back_walks_the_pages_and_before_the_first_closes_without_an_event()
    {
        _guide.StartFromBeginning();
        _guide.ShowNextScreen();
        _guide.ShowNextScreen();
        _guide.ShowPreviousScreen();
        Assert.Equal(1, _page);

        // Page 1 goes back to page 0, and the next step back closes the guide; unlike the close
        // button, this sends no exits_tutorial.
        _guide.ShowPreviousScreen();
        _guide.ShowPreviousScreen();

        Assert.True(_closed);
        Assert.Equal(["start_tutorial u1"], _analytics.Events);
    }

    [Fact]
    public void The_close_button_is_an_early_exit_of_a_player_without_a_user_id()
    {
        _userId = null;
        _guide.StartFromBeginning();
        _guide.ClosePanel();

        Assert.True(_closed);
        Assert.Equal(["start_tutorial no user", "exits_tutorial no user"], _analytics.Events);
    }

    [Theory]
    [InlineData(HowToPlayPage.Wizard)]
    [InlineData(HowToPlayPage.Basics)]
    [InlineData(HowToPlayPage.EndTurn)]
    public void A_jump_shows_its_page_with_only_the_confirm_button_until_the_guide_starts_over(HowToPlayPage page)
    {
        _guide.StartFromBeginning();
        _guide.ShowDesiredScreen(page);

        Assert.Equal(((int)page, "confirm=True arrows=False return=False"), (_page, _buttons));

        _guide.StartFromBeginning();
        Assert.Equal((0, "confirm=False arrows=True return=False"), (_page, _buttons));
        Assert.Equal(["start_tutorial u1", "start_tutorial u1"], _analytics.Events);
    }

    /// <summary>
    /// The values -1 and 8 are the nearest ones outside 0 to 7; page and buttons must stay as the
    /// start left them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_jump_outside_the_pages_changes_nothing(int index)
    {
        _guide.StartFromBeginning();
        _guide.ShowDesiredScreen(index);

        Assert.Equal((0, "confirm=False arrows=True return=False"), (_page, _buttons));
    }

    [Fact]
    public void Every_page_has_its_content()
    {
        Assert.Equal(HowToPlayGuide.PageCount, HowToPlayPages.All.Count);
        // Tabs must follow the enum's order and names, except that EndTurn is written with a
        // space; a new page therefore needs an entry in both places at the same position.
        Assert.Equal(Enum.GetNames<HowToPlayPage>().Select(n => n == "EndTurn" ? "End Turn" : n), HowToPlayPages.All.Select(p => p.Tab));
        Assert.All(HowToPlayPages.All, p => Assert.NotEmpty(p.Lines));
    }
}
