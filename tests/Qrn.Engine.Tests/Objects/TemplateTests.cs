/*
 * Checks that templates build complete object trees and delay Awake until the tree is finished.
 * BuildPopup is the shared builder, used both through the engine's type-keyed registry and through
 * a standalone named Template. Popup.Awake records whether its label existed at that moment, and
 * the tests read that flag to prove the order. Spawner repeats the check for a template
 * instantiated inside another component's Awake.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Objects;

public class TemplateTests
{
    private class Popup : Component
    {
        public Label? Title;
        public bool SawTitleInAwake;

        /// <summary>
        /// Runs once the builder has finished; the flag stays false if Awake comes before the child
        /// label is added. Inactive children count too, so the result depends only on the label's
        /// existence.
        /// </summary>
        protected override void Awake() => SawTitleInAwake = GameObject.GetComponentInChildren<Label>(includeInactive: true) is not null;
    }

    private sealed class ResultPopup : Popup;

    private sealed class Label : Component;

    private static Popup BuildPopup(GameObject root)
    {
        // The popup is added before its label on purpose: if AddComponent ran Awake at once here,
        // SawTitleInAwake would be false.
        var popup = root.AddComponent<Popup>();
        popup.Title = root.CreateChild("Title").AddComponent<Label>();
        return popup;
    }

    [Fact]
    public void A_template_builds_a_whole_tree_under_the_parent_before_any_awake_runs()
    {
        var test = new TestEngine();
        test.Engine.Templates.Register(BuildPopup);
        var parent = test.Engine.CreateObject("Dialogs");
        var popup = test.Engine.Templates.Instantiate<Popup>(parent);
        Assert.Same(parent, popup.GameObject.Parent);
        Assert.True(popup.SawTitleInAwake);
        // A second call runs the builder again, so instances are not shared.
        Assert.NotSame(popup, test.Engine.Templates.Instantiate<Popup>(parent));
    }

    [Fact]
    public void Templates_are_keyed_by_exact_type_and_a_wrong_or_missing_one_fails_clearly()
    {
        var test = new TestEngine();
        test.Engine.Templates.Register(BuildPopup);
        // ResultPopup derives from Popup, yet the registration for Popup does not serve it.
        Assert.False(test.Engine.Templates.Has<ResultPopup>());
        Assert.Throws<KeyNotFoundException>(() => test.Engine.Templates.Instantiate<ResultPopup>());
        // The builder returns a plain Popup under the ResultPopup key. Registration accepts this,
        // and the mismatch only surfaces when the template is instantiated.
        test.Engine.Templates.Register(typeof(ResultPopup), root => root.AddComponent<Popup>());
        Assert.Throws<InvalidOperationException>(() => test.Engine.Templates.Instantiate<ResultPopup>());
        // Popup already has a builder from the start of the test, so a second one is refused
        // rather than replacing the first.
        Assert.Throws<InvalidOperationException>(() => test.Engine.Templates.Register(BuildPopup));
    }

    [Fact]
    public void A_named_template_builds_fresh_copies_under_an_anchor_or_at_a_world_position()
    {
        var test = new TestEngine();
        // Nothing is registered here: a named template carries its own builder and takes the
        // engine as an argument.
        var effect = new Template<Popup>("Spark", BuildPopup);
        var anchor = test.Engine.CreateObject("Anchor");
        var underAnchor = effect.Instantiate(test.Engine, anchor);
        var placed = effect.InstantiateAt(test.Engine, new System.Numerics.Vector2(3, 4));
        Assert.Same(anchor, underAnchor.GameObject.Parent);
        Assert.Equal("Spark", underAnchor.Name);
        Assert.Equal(new System.Numerics.Vector2(3, 4), placed.GameObject.WorldPosition);
        Assert.True(placed.SawTitleInAwake);
        Assert.NotSame(underAnchor, placed);
    }

    private sealed class Spawner : Component
    {
        public Popup? Built;
        public bool BuiltWasAwake;

        protected override void Awake()
        {
            // This nested build happens while the outer scene is still waking its objects. The
            // flag is copied on the next line, so it is true only if the popup's Awake ran before
            // Instantiate returned.
            Built = Engine.Templates.Instantiate<Popup>(GameObject);
            BuiltWasAwake = Built.SawTitleInAwake;
        }
    }

    [Fact]
    public void A_template_built_from_an_awake_during_a_scene_build_is_awake_when_it_returns()
    {
        var test = new TestEngine();
        test.Engine.Templates.Register(BuildPopup);
        test.Engine.Scenes.Register("Level", scene => scene.CreateObject("Spawner").AddComponent<Spawner>());
        test.Engine.Scenes.Load("Level", Qrn.Engine.Scenes.LoadSceneMode.Single);
        // The load is carried out in this frame, which builds the scene and wakes the spawner.
        test.Frame();
        var spawner = test.Engine.World.FindFirst<Spawner>()!;
        Assert.True(spawner.BuiltWasAwake);
    }
}
