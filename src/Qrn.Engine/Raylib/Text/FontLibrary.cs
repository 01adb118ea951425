using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib.Text;

/// <summary>Loads the game's faces once a window exists: DejaVu Sans (regular and bold) from the system with the
/// glyphs of <see cref="GlyphSet"/>, or Raylib's built-in font when no file is found or it fails to load.</summary>
public static unsafe class FontLibrary
{
    public const string BuiltIn = "built-in";

    /// <summary>Atlas size in pixels: large enough for the biggest titles; mipmaps keep body text crisp when it
    /// is drawn much smaller.</summary>
    public const int AtlasSize = 96;

    public static FontFace Load(string? path)
    {
        if (path is not null)
        {
            var codePoints = GlyphSet.CodePoints;
            var font = Rl.LoadFontEx(path, AtlasSize, codePoints, codePoints.Length);
            if (Rl.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id)
            {
                var texture = font.Texture;
                Rl.GenTextureMipmaps(&texture);
                font.Texture = texture;
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontFace(font, path);
            }
        }
        return new FontFace(Rl.GetFontDefault(), BuiltIn);
    }
}
