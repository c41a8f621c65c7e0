/*
 * Get loads a sprite's texture the first time its name is asked for and answers later calls from
 * the dictionary, failures included, until Dispose unloads what was loaded.
 */
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;

namespace Lumberlight.Desktop.Ui;

/// <summary>Sprite textures by name, loaded once from Assets/Sprites/NAME.png; a missing one draws as the image's shape.</summary>
internal sealed class SpriteCache : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites");

    /// <summary>
    /// A null value records a sprite without a usable picture, so the disk is not tried and the
    /// warning not logged again for that name.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }

        if (_textures.TryGetValue(sprite.name, out var known))
        {
            return known;
        }

        var path = Path.Combine(Folder, sprite.name + ".png");
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            // raylib gives id 0 when a file exists but cannot become a texture; that ends as null,
            // like a missing file.
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }

        if (texture is null)
        {
            Log.Warning($"Sprite \"{sprite.name}\" has no picture at {path}; its shape is drawn instead.");
        }

        _textures.Add(sprite.name, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        // Once emptied, a second Dispose finds nothing to unload twice.
        _textures.Clear();
    }
}
