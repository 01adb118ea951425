/*
 * Draws one duel of the bracket as a fixed-size box of labels, marks and edges. Build creates the
 * parts and must come first, since the fields are null until then; Initialize fills in what the
 * DuelPlan knows, and SetUsers puts in the names, which arrive separately. The public text
 * properties read back from the labels, so they report what is shown and not a second copy of the
 * data. Results are worked out by comparing player ids with the winner's id, never by name.
 */
using System.Numerics;
using Qrn.Client.Tournaments.Bracket;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>One duel box of the bracket: its round title, its two players and, once decided, who won.</summary>
public sealed partial class SingleDuelUI : Component
{
    /// <summary>
    /// TournamentBracketSystemUI takes its column gaps, box centres and connector ends from this
    /// size, so a change here moves the whole bracket.
    /// </summary>
    public static readonly Vector2 Size = new(250, 96);
    /// <summary>
    /// Colours the W mark here and the completed round markers in the bracket dialog.
    /// </summary>
    public static readonly Color WinnerColor = new(110, 210, 120);
    /// <summary>
    /// Greys the loser's name; the L mark itself uses UiKit.PlayerTwo.
    /// </summary>
    public static readonly Color LoserColor = new(120, 126, 140);

    private Label _matchRoundLabel = null!;
    private Label _matchDuelLabel = null!;
    private Label _statusLabel = null!;
    /// <summary>
    /// Index 0 is player 1 and index 1 is player 2, in step with _resultMarks.
    /// </summary>
    private readonly Label[] _userLabels = new Label[2];
    private readonly Label[] _resultMarks = new Label[2];
    private Image _claimedMatchIndicator = null!;

    public DuelPlan? Duel { get; private set; }
    /// <summary>
    /// Gives the plan's title with its size tags as written, not the rescaled text on the label,
    /// and an empty string while the label is hidden.
    /// </summary>
    public string RoundTitle => _matchRoundLabel.GameObject.ActiveSelf ? Duel?.RoundTitle ?? "" : "";
    public string DuelLabel => _matchDuelLabel.Text;
    public string Player1Name => _userLabels[0].Text;
    public string Player2Name => _userLabels[1].Text;
    public string Status => _statusLabel.Text;
    public bool IsClaimed => _claimedMatchIndicator.GameObject.ActiveSelf;

    /// <summary>The size the titles' own size tags scale: "&lt;size=140&gt;" reads as 140 % of it.</summary>
    public const float TitleBaseSize = 18f;

    /// <summary>The titles name their sizes in the units of a smaller text; here they scale the label's own size.</summary>
    public static string DisplayTitle(string title) => SizeTag().Replace(title ?? "", "<size=$1%>");

    /// <summary>
    /// Matches bare digits alone, so a tag that already ends in a percent sign is left as it is.
    /// "&lt;size=140&gt;" becomes "&lt;size=140%&gt;", which at TitleBaseSize 18 draws at 25.2.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"<size=(\d+)>")]
    private static partial System.Text.RegularExpressions.Regex SizeTag();

    public static SingleDuelUI Build(GameObject parent, Vector2 topLeft)
    {
        var panel = UiKit.Panel(parent, "Duel", new Vector2(0f, 1f), Vector2.Zero, Size, UiKit.PanelColor, 10f);
        // Placed again with its pivot at the top left, so topLeft names the box's corner and not
        // its centre.
        panel.RectTransform.Place(new Vector2(0f, 1f), topLeft, Size, new Vector2(0f, 1f));
        var root = panel.GameObject;
        var duel = root.AddComponent<SingleDuelUI>();
        // The accent edge marks the player's own duel. It is created before the plain edge and
        // then moved to the last sibling place, so that the plain edge does not cover it.
        duel._claimedMatchIndicator = UiKit.Edge(panel, UiKit.Accent, 3f);
        UiKit.Edge(panel, UiKit.PanelEdge);
        duel._claimedMatchIndicator.GameObject.SetAsLastSibling();
        duel._matchRoundLabel = UiKit.Text(root, "Round", "", new Vector2(0f, 1f), new Vector2(Size.X / 2, 22), new Vector2(Size.X + 40, 40), TitleBaseSize, color: UiKit.Accent);
        duel._matchDuelLabel = UiKit.Text(root, "Duel Label", "", new Vector2(0f, 1f), new Vector2(44, -14), new Vector2(80, 22), 15f, TextAlignment.Left, UiKit.MutedText);
        duel._statusLabel = UiKit.Text(root, "Status", "", new Vector2(1f, 1f), new Vector2(-56, -14), new Vector2(100, 22), 15f, TextAlignment.Right, UiKit.MutedText);
        for (int p = 0; p < 2; p++)
        {
            // The second row lies 30 below the first, which leaves 2 between labels that are 28
            // high.
            float y = p == 0 ? -44 : -74;
            duel._userLabels[p] = UiKit.Text(root, "Player " + (p + 1), "?", new Vector2(0f, 1f), new Vector2(106, y), new Vector2(190, 28), 21f,
                TextAlignment.Left, p == 0 ? UiKit.PlayerOne : UiKit.PlayerTwo);
            // Player names are other players' text: drawn as written.
            duel._userLabels[p].RichTextEnabled = false;
            duel._resultMarks[p] = UiKit.Text(root, "Result " + (p + 1), "", new Vector2(1f, 1f), new Vector2(-22, y), new Vector2(30, 28), 20f);
        }

        return duel;
    }

    public void Initialize(DuelPlan duel)
    {
        // Stored before the results are shown, because ShowResult reads the winner from it.
        Duel = duel;
        _matchRoundLabel.Text = DisplayTitle(duel.RoundTitle);
        // A duel without a title hides the label, and RoundTitle then reads as empty.
        _matchRoundLabel.GameObject.SetActive(duel.RoundTitle.Length > 0);
        _matchDuelLabel.Text = duel.DuelLabel;
        _claimedMatchIndicator.GameObject.SetActive(duel.IsMine);
        // The order of the tests matters: a winner outranks a pending duel, and pending outranks
        // merely having players. A duel with none of these shows no status.
        _statusLabel.Text = duel.WinnerId is not null ? "Finished" : duel.IsPending ? "Pending" : duel.HasPlayers ? "Waiting" : "";
        ShowResult(0, duel.Player1Id);
        ShowResult(1, duel.Player2Id);
    }

    /// <summary>
    /// Kept apart from Initialize so names can be filled in later; until then both rows show the
    /// "?" given in Build.
    /// </summary>
    public void SetUsers(string player1, string player2)
    {
        _userLabels[0].Text = player1;
        _userLabels[1].Text = player2;
    }

    /// <summary>W for the winner, L for the other player once the duel is decided.</summary>
    private void ShowResult(int index, string? playerId)
    {
        string? winner = Duel?.WinnerId;
        var mark = _resultMarks[index];
        // An undecided duel gets no mark, and neither does an empty seat. With winner "a", player
        // 1 "a" and no player 2, the box shows W and a blank.
        if (winner is null || string.IsNullOrEmpty(playerId))
        {
            mark.Text = "";
            return;
        }

        bool won = playerId == winner;
        mark.Text = won ? "W" : "L";
        mark.Color = won ? WinnerColor : UiKit.PlayerTwo;
        // The winner's name keeps the colour Build gave it; the loser's alone is greyed.
        if (!won)
            _userLabels[index].Color = LoserColor;
    }
}
