using Riposte.Engine.Backends;

namespace Riposte.Engine.Tests.Backends;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(256, 256, 9, 349524)]
    [InlineData(64, 1, 7, 508)]         // a strip keeps halving its long side
    [InlineData(3, 5, 3, 72)]           // odd sizes: 3x5, 1x2, 1x1
    public void Levels_and_bytes_follow_gl_sizes(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h, 4));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_it()
    {
        // 4x2 RGBA: two 2x2 blocks, then their 1x1 mean.
        byte[] chain = new byte[MipChain.Bytes(4, 2, 4)];
        byte[] level0 =
        [
            0, 10, 255, 1,    2, 10, 255, 2,    100, 0, 0, 0,    200, 0, 0, 0,
            1, 10, 255, 1,    1, 11, 255, 2,    100, 0, 0, 0,    201, 0, 0, 0,
        ];
        level0.CopyTo(chain, 0);
        MipChain.Fill(chain, 4, 2, 4);
        // (0+2+1+1+2)>>2 = 1; (10+10+10+11+2)>>2 = 10; alpha (1+2+1+2+2)>>2 = 2; (100+200+100+201+2)>>2 = 150.
        Assert.Equal(new byte[] { 1, 10, 255, 2, 150, 0, 0, 0 }, chain[32..40]);
        Assert.Equal(new byte[] { (1 + 150 + 1 + 150 + 2) >> 2, 5, 128, 1 }, chain[40..44]);
        Assert.Equal(level0, chain[..32]);
    }

    [Fact]
    public void Odd_sizes_repeat_the_edge_texel_instead_of_reading_past_the_level()
    {
        // 3x1 grey-and-alpha: level 1 is 1x1 from texels 0 and 1; the last column must not spill into the next level.
        byte[] chain = new byte[MipChain.Bytes(3, 1, 2)];
        new byte[] { 10, 255, 30, 255, 200, 0 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 3, 1, 2);
        Assert.Equal(new byte[] { 20, 255 }, chain[6..8]);
        Assert.Equal(8, chain.Length);
    }
}
