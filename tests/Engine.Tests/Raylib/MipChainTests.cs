using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Raylib_cs;

namespace Noctaris.Engine.Tests.Raylib;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(1024, 1408, 11)] // 1408 -> 704 -> ... -> 11 -> 5 -> 2 -> 1
    [InlineData(8, 1, 4)]
    [InlineData(3, 5, 3)]
    public void AFullChainEndsAtOnePixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void EachLevelAveragesTheTwoByTwoAboveItAndAThinSideIsNotHalved()
    {
        // 4 x 2: the left 2 x 2 block black and transparent, the right one white and opaque.
        var black = new Color32(0, 0, 0, 0);
        var white = new Color32(255, 255, 255, 255);
        Color32[] level0 = [black, black, white, white, black, black, white, white];
        var chain = new Color32[MipChain.ChainLength(4, 2)];
        Assert.Equal(3, MipChain.Build(level0, 4, 2, chain));
        Assert.Equal(8 + 2 + 1, chain.Length);
        Assert.Equal(level0, chain[..8]);
        Assert.Equal([black, white], chain[8..10]);
        // 2 x 1 -> 1 x 1: the one row is read twice, so the result is the plain average.
        Assert.Equal(new Color32(128, 128, 128, 128), chain[10]);
    }

    [Fact]
    public void OddSidesDropTheirLastColumnOrRow()
    {
        var red = new Color32(255, 0, 0);
        var blue = new Color32(0, 0, 255);
        // 3 x 3 with a blue last column and row: level 1 is 1 x 1 and reads only the red top-left 2 x 2.
        var level0 = new Color32[9];
        for (int i = 0; i < 9; i++) level0[i] = i % 3 == 2 || i >= 6 ? blue : red;
        // A lent buffer may be longer than the chain.
        var chain = new Color32[MipChain.ChainLength(3, 3) + 5];
        Assert.Equal(2, MipChain.Build(level0, 3, 3, chain));
        Assert.Equal(red, chain[9]);
        Assert.Throws<ArgumentException>(() => MipChain.Build(level0, 2, 2, chain));
        Assert.Throws<ArgumentException>(() => MipChain.Build(level0, 3, 3, new Color32[9]));
    }

    [Theory]
    [InlineData(FilterMode.Bilinear, 256, 256, true, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST)]
    [InlineData(FilterMode.Trilinear, 256, 64, true, Rlgl.TEXTURE_FILTER_MIP_LINEAR)]
    [InlineData(FilterMode.Bilinear, 1, 8, true, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST)]
    [InlineData(FilterMode.Point, 256, 256, false, Rlgl.TEXTURE_FILTER_NEAREST)]
    [InlineData(FilterMode.Bilinear, 1, 1, false, Rlgl.TEXTURE_FILTER_LINEAR)]
    public void EveryTextureButAPointFilteredOrOnePixelOneGoesUpWithLevelsAndIsReadAcrossThem(
        FilterMode filter, int width, int height, bool levels, int minFilter)
    {
        Assert.Equal(levels, MipChain.Wanted(filter, width, height));
        Assert.Equal(minFilter, MipChain.MinFilter(filter, levels));
    }
}
