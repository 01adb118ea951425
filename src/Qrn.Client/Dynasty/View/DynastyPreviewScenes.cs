/*
 * Registers scenes that run the real dynasty screen without a server. Each scene builds the normal
 * layout, shortens the slide and hands the screen sample services before it wakes, since OnEnable
 * would otherwise take the run's. Scenes that show more than the first view add an Opener, which
 * drives the screen's public click handlers a few updates later.
 */
using Qrn.Backend.Database;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;

namespace Qrn.Client.Dynasty.View;

/// <summary>Snapshot scenes of the dynasty screen on in-memory documents: the player's own dynasty, the dynasty
/// joined (generations and lineage), the invite popup and a refused join.</summary>
public static class DynastyPreviewScenes
{
    public const string Own = "Preview Dynasty Own";
    public const string Joined = "Preview Dynasty Joined";
    public const string JoinedLineage = "Preview Dynasty Lineage";
    public const string Invite = "Preview Dynasty Invite";
    public const string JoinRefused = "Preview Dynasty Join Refused";
    public const string JoinTooShort = "Preview Dynasty Join Too Short";

    private const string Me = "preview-me";

    /// <summary>
    /// Answers the lineage's name lookups. The tags in the second name appear as plain characters,
    /// because the plates have rich text turned off.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new()
    {
        ["preview-leader"] = "Bea",
        ["preview-mid"] = "<b>Cal</b>",
        [Me] = "Ann",
    };

    public static void Register(Engine.Engine engine)
    {
        Add(engine, Own, joined: false, null);
        Add(engine, Joined, joined: true, null);
        Add(engine, JoinedLineage, joined: true, ui => ui.FlipFlop());
        Add(engine, Invite, joined: false, ui => ui.OnClick_Invite());
        // The halves make "ab12zz99", eight characters, and the join is clicked; the sample join
        // call answers null.
        Add(engine, JoinRefused, joined: false, ui => TypeCode(ui, "ab12", "zz99")?.OnClick_Join());
        // The halves make "ab12zz9", one character short, and nothing is clicked, so the picture
        // shows the popup with the button as the form check left it.
        Add(engine, JoinTooShort, joined: false, ui => TypeCode(ui, "ab12", "zz9"));
    }

    /// <summary>
    /// Opens the popup through the join button's handler, so its join call is already set, then
    /// fetches it from the UIManager because the handler returns nothing. Null when no popup is
    /// open, which callers must allow for.
    /// </summary>
    private static JoinDynastyPopup? TypeCode(DynastyManagerUI ui, string first, string second)
    {
        ui.OnClick_JoinDynasty();
        var popup = UIManager.Instance?.GetDialog<JoinDynastyPopup>();
        if (popup is null)
            return null;
        popup.FirstField.Text = first;
        popup.SecondField.Text = second;
        return popup;
    }

    private static void Add(Engine.Engine engine, string name, bool joined, Action<DynastyManagerUI>? open) =>
        engine.Scenes.Register(name, scene =>
        {
            ClientScenes.AddManagers(scene);
            var ui = DynastyScene.Build(scene);
            // A flip is then over almost at once.
            ui.tweenDuration = 0.05f;
            ui.Services = SampleServices(ui.Engine, joined);
            if (open is not null)
                scene.CreateObject("Preview").AddComponent(new Opener(() => open(ui)));
        });

    private static DynastyServices SampleServices(Engine.Engine engine, bool joined)
    {
        var database = new InMemoryDocumentDatabase(engine.MainThread);
        var publicData = new UserPublicData
        {
            Username = "Ann",
            Code = "ab12cd34",
            DynastyId = joined ? "preview-leader" : Me,
            DynastyTier = joined ? 2 : 0,
        };
        publicData.SetId(Me);
        if (joined)
        {
            database.SetDocument(DocumentPath.Of("dynasties", "preview-leader"), new Dictionary<string, object?>
            {
                ["DisplayName"] = "House of Bea",
                ["TierCounts"] = new List<object?> { 1L, 2L, 1L },
            });
            // The tier2 in the path matches the DynastyTier of 2 set above, and the lineage lists
            // the leader first.
            database.SetDocument(DocumentPath.Of("dynasties", "preview-leader", "tier2", Me), new Dictionary<string, object?>
            {
                ["InvitedDate"] = 1_767_200_000_000L,
                ["Lineage"] = new List<object?> { "preview-leader", "preview-mid" },
            });
        }
        else
        {
            // Five generations against the four banner colours of DynastyScene, so the fifth has
            // to reuse the last.
            database.SetDocument(DocumentPath.Of("dynasties", Me), new Dictionary<string, object?>
            {
                ["DisplayName"] = "",
                ["TierCounts"] = new List<object?> { 1L, 3L, 7L, 12L, 2L },
            });
            database.SetDocument(DocumentPath.Of("dynasties", Me, "tier0", Me), new Dictionary<string, object?> { ["Lineage"] = new List<object?>() });
        }
        // A null id or one missing from Names gives a player called "Unknown", not a null result.
        var player = new DynastyPlayer(() => Me, () => publicData,
            id => Task.FromResult<UserPublicData?>(new UserPublicData { Username = id is not null && Names.TryGetValue(id, out var n) ? n : "Unknown" }));
        return new DynastyServices(database, player, _ => Task.FromResult<string?>(null), null);
    }

    private sealed class Opener(Action open) : Component
    {
        private int _frames;

        // A few frames in, so the dynasty's first snapshot has been shown.
        protected override void Update()
        {
            // The equality lets the action run on the third update only, although the counter goes
            // on.
            if (++_frames == 3)
                open();
        }
    }
}
