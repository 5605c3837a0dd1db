using Loopship.Core;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The texture table's eight transition patterns "1" to "8" (the always phase loads them): the grey ramps the
/// patterned fades wipe along, drawn by the game's own rule picture maker so the files and the fades agree.
/// </summary>
public static class RulePictures
{
    public static readonly string[] Names = ["1", "2", "3", "4", "5", "6", "7", "8"];

    public static IEnumerable<(string Name, SKBitmap Bitmap)> Render()
    {
        foreach (var name in Names)
        {
            var img = ResourceManager.MakeRulePicture(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture));
            var bmp = new SKBitmap(new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            System.Runtime.InteropServices.Marshal.Copy(img.Rgba, 0, bmp.GetPixels(), img.Rgba.Length);
            yield return (name, bmp);
        }
    }
}
