using Raylib_cs;

namespace Sundra.Engine.Render;

/// <summary>Sprite textures from assets/, loaded on first use and kept until the window closes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _assetRoot;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string assetRoot) => _assetRoot = assetRoot;

    /// <summary>The texture for a path under assets/, or null when there is no such image (reported once).</summary>
    public Texture2D? Get(string relativePath)
    {
        if (_textures.TryGetValue(relativePath, out Texture2D? known))
            return known;
        string path = Path.Combine(_assetRoot, relativePath);
        Texture2D? loaded = null;
        if (relativePath.Length > 0 && File.Exists(path))
        {
            Texture2D t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                loaded = t;
            }
        }
        if (loaded is null)
            Log.Write($"sprite texture '{relativePath}' not found under assets/; drawn as a rectangle");
        _textures[relativePath] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in _textures.Values)
            if (t is Texture2D texture)
                Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
