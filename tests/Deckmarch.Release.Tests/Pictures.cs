using StbImageSharp;

namespace Deckmarch.Release.Tests;

internal static class Pictures
{
    /// <summary>
    /// The same size, and the same colour at nearly every pixel: two systems' GL may round a few edge pixels
    /// apart, but a missing sprite, text or colour shows across many.
    /// </summary>
    public static void AssertAlike(string expectedPng, string actualPng)
    {
        var expected = ImageResult.FromMemory(File.ReadAllBytes(expectedPng), ColorComponents.RedGreenBlueAlpha);
        var actual = ImageResult.FromMemory(File.ReadAllBytes(actualPng), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differ = 0;
        for (int i = 0; i < expected.Data.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                if (Math.Abs(expected.Data[i + c] - actual.Data[i + c]) > 16)
                {
                    differ++;
                    break;
                }
            }
        }
        int pixels = expected.Width * expected.Height;
        Assert.True(differ <= pixels / 200, $"{differ} of {pixels} pixels differ in colour from {expectedPng}");
    }
}
