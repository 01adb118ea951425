using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>The short toast of a scene: fades in over 0.5 s, stays until 3 s, fades out over 0.2 s.</summary>
public sealed class FadeNotification : Component
{
    public const float FadeInSeconds = 0.5f;
    public const float HoldUntilSeconds = 3f;
    public const float FadeOutSeconds = 0.2f;
    public const int SortOrder = 300;

    private static FadeNotification? instance;

    public CanvasGroup? canvasGroup { get; set; }
    public Label? label { get; set; }
    public Sequence? fadeRoutine { get; private set; }

    /// <summary>The toast of the loaded scenes, found on first use and cached while it lives.</summary>
    public static FadeNotification? Instance(Engine.Engine engine)
    {
        if (!instance.IsAlive() || instance!.Engine != engine)
            instance = engine.World.FindFirst<FadeNotification>();
        return instance;
    }

    /// <summary>Adds a scene's toast on a canvas of its own above the dialogs, its middle
    /// <paramref name="bottom"/> units above the bottom edge.</summary>
    public static FadeNotification Build(Scene scene, float bottom = 110f)
    {
        var canvas = scene.CreateCanvas("Toast", SortOrder);
        var root = canvas.GameObject;
        var holder = root.AddComponent<FadeNotification>();
        var panel = UiKit.Panel(root, "Toast Panel", new Vector2(0.5f, 0f), new Vector2(0, bottom), new Vector2(760, 70), UiKit.PanelColor, 20f);
        panel.RaycastTarget = false;
        UiKit.Edge(panel, UiKit.PanelEdge);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = UiKit.Text(panel.GameObject, "Text", "", UiKit.Center, Vector2.Zero, new Vector2(740, 60), 24f);
        holder.canvasGroup = group;
        holder.label = text;
        panel.GameObject.SetActive(false);
        return holder;
    }

    public void SetString(string t)
    {
        if (label is not null)
            label.Text = t ?? "";
    }

    public void Display(string t)
    {
        Engine.Log.Info("Displaying Fade Notificaton with message: " + t);
        SetString(t);
        if (canvasGroup is null)
            return;
        var group = canvasGroup;
        // A fade-out already under way must not hide the new text.
        fadeRoutine?.Kill();
        group.KillTweens();
        group.GameObject.SetActive(true);
        group.Alpha = 0f;
        var sequence = Engine.Tweens.Sequence();
        sequence.Insert(0f, group.FadeTo(1f, FadeInSeconds).SetEase(Ease.Linear));
        sequence.Insert(HoldUntilSeconds, group.FadeTo(0f, FadeOutSeconds).SetEase(Ease.Linear));
        sequence.AppendCallback(() =>
        {
            if (group.IsAlive())
                group.GameObject.SetActive(false);
        });
        sequence.SetTarget(this);
        fadeRoutine = sequence;
    }

    protected override void OnDestroy()
    {
        fadeRoutine?.Kill();
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
