/*
 * Turns PNG files into pixels that the screenshot tests can read by position. Load reads a file
 * and hands it to Decode, which checks the signature, has StbImageSharp decode the rest and wraps
 * the bytes in a PngImage. The indexer then returns one Rgb at a time.
 */
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>One pixel, 8 bits a channel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>Perceived brightness, 0 to 255.</summary>
    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    public override string ToString() => $"({R},{G},{B})";
}

/// <summary>A decoded PNG screenshot, read as 8-bit RGB (alpha is dropped: a screenshot is opaque).</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Throws outside the image, since a too large x would otherwise read silently from the next
    /// row.
    /// </summary>
    public Rgb this[int x, int y]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(x);
            ArgumentOutOfRangeException.ThrowIfNegative(y);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
            // Rows are packed without padding, three bytes a pixel: in a 1280 wide image, (2, 1)
            // starts at byte 3846.
            int i = (y * Width + x) * 3;
            return new Rgb(rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path), path);

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> for anything else.</summary>
    public static PngImage Decode(byte[] file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{name}: not a PNG file");
        }

        ImageResult image;
        try
        {
            // Asking for RedGreenBlue makes the decoder return three channels whatever the file
            // holds, which the indexer's offsets rely on.
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Keeps the decoder's exception as the inner one.
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }

        return new PngImage(image.Width, image.Height, image.Data);
    }
}
