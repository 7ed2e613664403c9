/*
 * Maps each engine texture, by reference, to one GPU texture. Get uploads or updates as needed and
 * returns the handle, which stays owned by this class, so callers must not unload it. Collect
 * releases only textures marked destroyed, however long the others go unused; Dispose releases the
 * rest.
 */
using Crumple.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and refreshed when their version changes. Textures of
/// the 3D scene get mipmaps and trilinear filtering, so tiled ground does not shimmer in the distance.
/// </summary>
internal sealed unsafe class GpuTextures(bool mipmaps = false) : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> dead = new();

    public Texture2D Get(Texture t)
    {
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry { Version = t.Version };
            fixed (uint* p = t.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            // Passed by reference because raylib writes the new mipmap count into the struct,
            // which the entry has to keep.
            if (mipmaps) RL.GenTextureMipmaps(ref e.Gpu);
            RL.SetTextureFilter(e.Gpu, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            RL.SetTextureWrap(e.Gpu, TextureWrap.Repeat);
            entries[t] = e;
        }
        else if (e.Version != t.Version)
        {
            // Overwrites the existing storage, so the texture must still have the size it was
            // first uploaded with.
            fixed (uint* p = t.Pixels) RL.UpdateTexture(e.Gpu, p);
            // The update touches only the top level; without this the smaller levels would still
            // show the old picture.
            if (mipmaps) RL.GenTextureMipmaps(ref e.Gpu);
            e.Version = t.Version;
        }
        return e.Gpu;
    }

    public void Collect()
    {
        foreach (var (t, e) in entries)
            if (t.IsDestroyed) dead.Add(t);
        foreach (var t in dead)
        {
            RL.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
