/*
 * Checks the size and contents of a mip chain kept in one byte array, largest level first, four
 * bytes per pixel.
 */
using Clearway.Desktop.Rendering;

namespace Clearway.Tests.Desktop;

public class MipChainTests
{
    /// <summary>
    /// A side that reaches 1 stays there while the other keeps halving: 4 x 1, 2 x 1, 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(4, 1, 3, (4 + 2 + 1) * 4)]
    [InlineData(256, 256, 9, 349524)]
    public void TheChain_RunsDownToOnePixel_LevelAfterLevel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    [Fact]
    public void EachLevel_AveragesTheFourPixelsAboveIt()
    {
        // A 4 x 2 image: left half black, right half white, in every channel.
        var pixels = new byte[MipChain.Bytes(4, 2)];
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                pixels.AsSpan(((y * 4) + x) * 4, 4).Fill(x < 2 ? (byte)0 : (byte)200);
            }
        }

        MipChain.Fill(pixels, 4, 2);

        // Level 1 is 2 x 1 (black, white), level 2 is 1 x 1 (grey).
        Assert.Equal([0, 0, 0, 0, 200, 200, 200, 200], pixels[32..40]);
        // Level 0 takes 4 * 2 * 4 = 32 bytes and level 1 eight more, so level 2 starts at 40.
        Assert.Equal([100, 100, 100, 100], pixels[40..44]);
    }
}
