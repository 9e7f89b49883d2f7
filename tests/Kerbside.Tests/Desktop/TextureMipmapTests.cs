using Kerbside.Desktop.Rendering;

namespace Kerbside.Tests.Desktop;

public class TextureMipmapTests
{
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(4, (16 + 4 + 1) * 4, 3)]
    [InlineData(256, 349524, 9)]
    public void The_chain_runs_down_to_one_texel(int size, int length, int levels)
    {
        Assert.Equal((length, levels), TextureLibrary.MipChain(size));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_above()
    {
        // A 4×4 image: every texel's four channels hold one value, differing per quadrant, so a
        // level read from the wrong place or the wrong neighbours shows.
        byte[] top =
        [
            0, 1, 10, 20,
            2, 2, 30, 41,
            255, 255, 100, 100,
            254, 255, 0, 1,
        ];
        var (length, _) = TextureLibrary.MipChain(4);
        var chain = new byte[length];
        for (var i = 0; i < top.Length; i++)
        {
            chain.AsSpan(i * 4, 4).Fill(top[i]);
        }

        TextureLibrary.FillMipChain(chain, 4);

        // (0+1+2+2+2)>>2 = 1; (10+20+30+41+2)>>2 = 25; (255+255+254+255+2)>>2 = 255; (100+100+0+1+2)>>2 = 50.
        byte[] second = [1, 25, 255, 50];
        for (var i = 0; i < second.Length; i++)
        {
            Assert.Equal(Enumerable.Repeat(second[i], 4), chain.Skip((16 + i) * 4).Take(4));
        }

        // (1+25+255+50+2)>>2 = 83.
        Assert.Equal(Enumerable.Repeat((byte)83, 4), chain.Skip(20 * 4).Take(4));
    }

    [Fact]
    public void Channels_are_averaged_apart()
    {
        // One 2×2 of opaque paint beside clear texels: colour and coverage each keep their own mean.
        var chain = new byte[TextureLibrary.MipChain(2).Length];
        byte[] paint = [250, 240, 230, 255];
        paint.CopyTo(chain, 0);
        TextureLibrary.FillMipChain(chain, 2);
        Assert.Equal(new byte[] { 63, 60, 58, 64 }, chain[16..]);
    }
}
