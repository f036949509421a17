using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>Uploads engine textures to the GPU on first use and again when their pixels change.</summary>
internal static class RaylibTextures
{
    private static readonly List<Texture2D> Loaded = new();

    /// <summary>
    /// The GPU texture of <paramref name="texture"/>, uploaded or brought up to date. A growing page that needs
    /// more rows is moved to a taller texture; <paramref name="beforeReplace"/> runs first, so quads queued
    /// against the old one are drawn before it goes.
    /// </summary>
    public static unsafe Texture2D Get(Rendering.Texture texture, Action beforeReplace)
    {
        if (texture.Native is Texture2D existing && texture.NativeVersion == texture.Version) return existing;
        if (texture.Native is Texture2D stale && texture.Pixels != null)
        {
            fixed (byte* p = texture.Pixels) Rl.UpdateTexture(stale, p);
            texture.NativeVersion = texture.Version;
            return stale;
        }
        if (texture.Native is Texture2D page && texture.IsGrowingPage)
        {
            if (page.Height < texture.AllocatedHeight)
            {
                beforeReplace();
                page = Enlarge(page, texture.AllocatedHeight);
            }
            UploadNewParts(texture, ref page);
            texture.Native = page;
            texture.NativeVersion = texture.Version;
            return page;
        }
        var gpu = texture.IsGrowingPage ? EmptyPage(texture.Width, texture.AllocatedHeight) : Upload(texture);
        if (texture.IsGrowingPage) UploadNewParts(texture, ref gpu);
        texture.Native = gpu;
        texture.NativeVersion = texture.Version;
        Loaded.Add(gpu);
        return gpu;
    }

    private static Texture2D EmptyPage(int width, int height)
    {
        var image = Rl.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // A taller texture with the old one's rows at its top; the old texture is let go.
    private static unsafe Texture2D Enlarge(Texture2D old, int height)
    {
        var rows = Rl.LoadImageFromTexture(old);
        Rl.ImageFormat(ref rows, PixelFormat.UncompressedR8G8B8A8);
        var image = Rl.GenImageColor(old.Width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var bytes = (long)old.Width * Math.Min(rows.Height, height) * 4;
        Buffer.MemoryCopy(rows.Data, image.Data, bytes, bytes);
        Rl.UnloadImage(rows);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        Loaded.Remove(old);
        Rl.UnloadTexture(old);
        Loaded.Add(gpu);
        return gpu;
    }

    private static unsafe Texture2D Upload(Rendering.Texture texture)
    {
        Image image;
        if (texture.Pixels != null)
        {
            image = Rl.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            fixed (byte* p = texture.Pixels) Buffer.MemoryCopy(p, image.Data, texture.Pixels.Length, texture.Pixels.Length);
        }
        else if (texture.Parts != null)
        {
            image = Rl.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            foreach (var part in texture.Parts)
            {
                var src = Rl.LoadImage(part.FilePath);
                if (src.Width == 0) { EngineConsole.LogError($"Atlas {texture.Name}: could not decode {part.FilePath}"); continue; }
                Rl.ImageFormat(ref src, PixelFormat.UncompressedR8G8B8A8);
                Rl.ImageDraw(ref image, src, new Rectangle(0, 0, src.Width, src.Height), new Rectangle(part.X, part.Y, part.Width, part.Height), Raylib_cs.Color.White);
                Rl.UnloadImage(src);
            }
        }
        else
        {
            image = Rl.LoadImage(texture.FilePath!);
            if (image.Width == 0)
            {
                EngineConsole.LogError($"Texture {texture.Name}: could not decode {texture.FilePath}");
                image = Rl.GenImageColor(Math.Max(1, texture.Width), Math.Max(1, texture.Height), new Raylib_cs.Color(255, 0, 255, 255));
            }
        }
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        BleedEdges(image);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (texture.Mipmaps)
        {
            Rl.GenTextureMipmaps(ref gpu);
            Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // The pictures added to a growing page since its last upload, each written into its place; then the mipmaps again.
    private static unsafe void UploadNewParts(Rendering.Texture texture, ref Texture2D gpu)
    {
        var parts = texture.Parts!;
        if (texture.NativeParts >= parts.Count) return;
        for (var i = texture.NativeParts; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Pixels != null)
            {
                fixed (byte* p = part.Pixels) Rl.UpdateTextureRec(gpu, new Rectangle(part.X, part.Y, part.Width, part.Height), p);
                texture.ReleasePartPixels(i);
                continue;
            }
            var src = Rl.LoadImage(part.FilePath);
            if (src.Width == 0) { EngineConsole.LogError($"Atlas {texture.Name}: could not decode {part.FilePath}"); continue; }
            Rl.ImageFormat(ref src, PixelFormat.UncompressedR8G8B8A8);
            if (src.Width != part.Width || src.Height != part.Height) Rl.ImageResize(ref src, part.Width, part.Height);
            BleedEdges(src);
            Rl.UpdateTextureRec(gpu, new Rectangle(part.X, part.Y, part.Width, part.Height), src.Data);
            Rl.UnloadImage(src);
        }
        texture.NativeParts = parts.Count;
        if (texture.Mipmaps)
        {
            Rl.GenTextureMipmaps(ref gpu);
            Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
    }

    // Fully transparent pixels take the colour of an opaque neighbour, so filtering does not darken edges.
    private static unsafe void BleedEdges(Image image)
    {
        var px = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        for (var pass = 0; pass < 2; pass++)
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            if (px[i + 3] != 0 || (px[i] | px[i + 1] | px[i + 2]) != 0) continue;
            for (var k = 0; k < 4; k++)
            {
                var nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0);
                var ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                var j = (ny * w + nx) * 4;
                if (px[j + 3] == 0 && pass == 0) continue;
                if ((px[j] | px[j + 1] | px[j + 2]) == 0) continue;
                px[i] = px[j]; px[i + 1] = px[j + 1]; px[i + 2] = px[j + 2];
                break;
            }
        }
    }

    public static void UnloadAll()
    {
        foreach (var t in Loaded) Rl.UnloadTexture(t);
        Loaded.Clear();
    }
}
