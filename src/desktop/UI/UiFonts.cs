using System.Diagnostics;
using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>
/// The interface's fonts: the desktop's DejaVu Sans (regular and bold, found through fontconfig) loaded once per
/// atlas size on first use, raylib's built-in font when none is found. Glyph indices for Latin-1 are cached.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Atlas sizes in pixels; text picks the smallest one at least as large as it is drawn.</summary>
    private static readonly int[] Sizes = { 16, 22, 30, 40, 54, 72, 96 };

    internal sealed class Atlas
    {
        public Font Font;
        public bool Owned;
        public readonly int[] GlyphOf = new int[256];
        public readonly Dictionary<int, int> Extra = new();
        public float BaseSize => Font.BaseSize;

        /// <summary>The glyph index of a character; ones the font lacks show as '?'.</summary>
        public int Glyph(char c) => c < 256 ? GlyphOf[c] : Extra.TryGetValue(c, out int g) ? g : GlyphOf['?'];
    }

    /// <summary>Beyond Latin-1: dashes, quotes, bullet, ellipsis, euro, arrows, star, check mark.</summary>
    private static readonly int[] ExtraCodepoints =
        { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 };

    private readonly string?[] _paths = new string?[2];
    private readonly Atlas?[,] _atlases = new Atlas?[2, Sizes.Length];
    private Atlas? _fallback;
    private bool _searched;

    /// <summary>Whether the system font was found (else text uses the built-in font).</summary>
    public bool HasSystemFont { get { Search(); return _paths[0] is not null; } }

    public Atlas Get(FontStyle style, float pixelSize)
    {
        Search();
        int s = style == FontStyle.Bold && _paths[1] is not null ? 1 : 0;
        if (_paths[s] is null) return Fallback();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        return _atlases[s, i] ??= Load(_paths[s]!, Sizes[i]) ?? Fallback();
    }

    private void Search()
    {
        if (_searched) return;
        _searched = true;
        _paths[0] = Match("DejaVu Sans");
        _paths[1] = Match("DejaVu Sans:bold");
        if (_paths[0] is null) Log.Info("DejaVu Sans was not found; the interface uses raylib's built-in font.");
    }

    /// <summary>The font file fontconfig picks for a pattern, when it is really a DejaVu face.</summary>
    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // fontconfig always answers with something; only take the face we asked for.
            if (file.Length == 0 || !File.Exists(file) || !Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.Ordinal)) return null;
            return file;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // no fontconfig on this machine
        catch (IOException) { return null; }
    }

    private static Atlas? Load(string path, int size)
    {
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return Index(new Atlas { Font = f, Owned = true });
    }

    private Atlas Fallback() => _fallback ??= Index(new Atlas { Font = Raylib.GetFontDefault(), Owned = false });

    private static Atlas Index(Atlas a)
    {
        for (int c = 0; c < 256; c++) a.GlyphOf[c] = Raylib.GetGlyphIndex(a.Font, c < 32 ? '?' : c);
        if (a.Owned)
            foreach (int cp in ExtraCodepoints)
            {
                int g = Raylib.GetGlyphIndex(a.Font, cp);
                if (g != a.GlyphOf['?'] || cp == '?') a.Extra[cp] = g;
            }
        return a;
    }

    public void Dispose()
    {
        foreach (var a in _atlases) if (a is { Owned: true }) Raylib.UnloadFont(a.Font);
        Array.Clear(_atlases);
    }
}
