using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib.Text;

/// <summary>Loads the game's faces once a window exists: DejaVu Sans (regular and bold) from the system with the
/// glyphs of <see cref="GlyphSet"/>, or Raylib's built-in font when no file is found or it fails to load.</summary>
public static unsafe class FontLibrary
{
    public const string BuiltIn = "built-in";

    /// <summary>Atlas size in pixels: large enough that headings stay sharp when drawn smaller with filtering.</summary>
    public const int AtlasSize = 48;

    public static FontFace Load(string? path)
    {
        if (path is not null)
        {
            var codePoints = GlyphSet.CodePoints;
            var font = Rl.LoadFontEx(path, AtlasSize, codePoints, codePoints.Length);
            if (Rl.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontFace(font, path);
            }
        }
        return new FontFace(Rl.GetFontDefault(), BuiltIn);
    }
}
