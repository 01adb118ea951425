/*
 * Looks up drawable sprites by an exact, case-sensitive pair of category and label. The
 * constructor fills the table with the starter set, and later registrations extend it or override
 * an entry. When a pair is absent, Get falls back to a shared placeholder, while TryGet leaves
 * that case to the caller.
 */
using System.Numerics;
using Qrn.Engine.Core;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Sprites;

/// <summary>Sprites by category and label. A missing one is logged once and drawn as a magenta placeholder, so a
/// wrong name shows on screen instead of crashing.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<(string Category, string Label), ISprite> _sprites = new();
    private readonly HashSet<(string, string)> _reportedMissing = new();
    private readonly EngineLog _log;

    internal SpriteLibrary(EngineLog log)
    {
        _log = log;
        StarterSprites.AddTo(this);
    }

    public static readonly ISprite Missing = new ProceduralSprite("Missing", new Vector2(64, 64), static (r, area, tint) =>
    {
        // Only the alpha comes from the tint, so the fill can fade but stays magenta under any
        // tint colour.
        var magenta = new Color(255, 0, 255, tint.A);
        r.FillRect(area, magenta);
        r.DrawLine(area.Position, new Vector2(area.Right, area.Bottom), area.Width * 0.08f, Color.Black);
        r.DrawLine(new Vector2(area.Right, area.Top), new Vector2(area.Left, area.Bottom), area.Width * 0.08f, Color.Black);
    });

    /// <summary>Adds or replaces a sprite.</summary>
    public void Register(string category, string label, ISprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(category);
        ArgumentException.ThrowIfNullOrEmpty(label);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[(category, label)] = sprite;
    }

    public bool TryGet(string category, string label, out ISprite sprite) =>
        _sprites.TryGetValue((category, label), out sprite!);

    public ISprite Get(string category, string label)
    {
        if (_sprites.TryGetValue((category, label), out var sprite))
            return sprite;
        // Add returns false for a pair already in the set, so a sprite requested every frame logs
        // one warning.
        if (_reportedMissing.Add((category, label)))
            _log.Warning($"No sprite '{label}' in category '{category}'.");
        return Missing;
    }

    /// <summary>
    /// Appends without clearing the list, then sorts earlier contents too; ordinal order puts "10"
    /// before "2".
    /// </summary>
    public void GetLabels(string category, List<string> labels)
    {
        foreach (var key in _sprites.Keys)
        {
            if (key.Category == category)
                labels.Add(key.Label);
        }
        labels.Sort(StringComparer.Ordinal);
    }
}
