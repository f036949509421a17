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
        var gpu = texture.IsGrowingPage ? NewPage(texture) : Upload(texture);
        texture.Native = gpu;
        texture.NativeVersion = texture.Version;
        Loaded.Add(gpu);
        return gpu;
    }

    // A growing page's first texture: its pictures so far drawn into one image, with mipmaps made on the CPU
    // (a software renderer compiles a shader the first time it is asked to make them).
    private static Texture2D NewPage(Rendering.Texture texture)
    {
        var image = Rl.GenImageColor(texture.Width, texture.AllocatedHeight, new Raylib_cs.Color(0, 0, 0, 0));
        DrawParts(texture, image);
        texture.NativeParts = texture.Parts!.Count;
        return ToTexture(ref image, texture.Mipmaps);
    }

    // Copies each part's pixels into its place in an RGBA image of the texture's width.
    private static unsafe void DrawParts(Rendering.Texture texture, Image image)
    {
        var parts = texture.Parts!;
        for (var i = 0; i < parts.Count; i++)
        {
            if (LoadPart(texture, i) is not { } src) continue;
            var part = parts[i];
            var dst = (byte*)image.Data;
            var row = part.Width * 4;
            for (var y = 0; y < part.Height; y++)
                Buffer.MemoryCopy((byte*)src.Data + y * row, dst + ((long)(part.Y + y) * image.Width + part.X) * 4, row, row);
            Rl.UnloadImage(src);
        }
    }

    // An RGBA image for part <paramref name="index"/> at its size (its pixels are let go); null when its file does not decode.
    private static unsafe Image? LoadPart(Rendering.Texture texture, int index)
    {
        var part = texture.Parts![index];
        if (part.Pixels != null)
        {
            var fromPixels = Rl.GenImageColor(part.Width, part.Height, new Raylib_cs.Color(0, 0, 0, 0));
            fixed (byte* p = part.Pixels) Buffer.MemoryCopy(p, fromPixels.Data, part.Pixels.Length, part.Pixels.Length);
            texture.ReleasePartPixels(index);
            return fromPixels;
        }
        var src = Rl.LoadImage(part.FilePath);
        if (src.Width == 0)
        {
            EngineConsole.LogError($"Atlas {texture.Name}: could not decode {part.FilePath}");
            return null;
        }
        Rl.ImageFormat(ref src, PixelFormat.UncompressedR8G8B8A8);
        if (src.Width != part.Width || src.Height != part.Height) Rl.ImageResize(ref src, part.Width, part.Height);
        BleedEdges(src);
        return src;
    }

    // Uploads an RGBA image (and lets it go): with mipmaps made on the CPU and trilinear filtering, or bilinear.
    private static Texture2D ToTexture(ref Image image, bool mipmaps)
    {
        if (mipmaps) Rl.ImageMipmaps(ref image);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(gpu, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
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
        var gpu = ToTexture(ref image, mipmaps: false); // the caller makes the mipmaps once the new pictures are in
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
            DrawParts(texture, image);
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
        return ToTexture(ref image, texture.Mipmaps);
    }

    // The pictures added to a growing page since its last upload, each written into its place; then the mipmaps again.
    private static unsafe void UploadNewParts(Rendering.Texture texture, ref Texture2D gpu)
    {
        var parts = texture.Parts!;
        if (texture.NativeParts >= parts.Count) return;
        for (var i = texture.NativeParts; i < parts.Count; i++)
        {
            if (LoadPart(texture, i) is not { } src) continue;
            var part = parts[i];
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
