namespace Qrn.Engine.Rendering;

/// <summary>The fonts the game asks for; a backend maps each to a loaded face (or its fallback).</summary>
public static class FontIds
{
    public const int Regular = 0;
    public const int Bold = 1;
}
