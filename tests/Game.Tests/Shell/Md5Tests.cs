using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Shell;

public class Md5Tests
{
    [Theory]
    // The RFC 1321 test values; the empty text's digest also holds bytes below 16 (00, 04, 09).
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    // Over the UTF-8 bytes C3 A9, not the single 16-bit unit.
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void DigestsTheUtf8BytesAsLowerCaseHex(string text, string expected)
    {
        Assert.Equal(expected, Md5.Md5Sum(text));
    }

    [Fact]
    public void ALoneSurrogateHalfIsDigestedAsTheReplacementCharacter()
    {
        // Built at run time: a lone surrogate does not survive the test runner's serialisation of inline data.
        string lone = new string((char)0xD800, 1);
        Assert.Equal("9b759040321a408a5c7768b4511287a6", Md5.Md5Sum(lone));
        Assert.Equal(Md5.Md5Sum("a\uFFFDb"), Md5.Md5Sum("a" + lone + "b"));
    }
}
