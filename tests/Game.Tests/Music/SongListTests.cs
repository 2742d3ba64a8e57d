/*
 * Checks how song list text becomes songs: `ParseLine` is fed one line at a time and judged by the
 * song or null it returns, and `Parse` is fed a whole text and judged by which lines survive and
 * in what order.
 */
using Pelloran.Game.Music;

namespace Pelloran.Game.Tests.Music;

public class SongListTests
{
    /// <summary>
    /// White space goes from inside the title too, so " Night\tTrain " gives "NightTrain.mp3", and
    /// a fourth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("Calm Waters,Mira Oss,120", "CalmWaters.mp3", 120)]
    [InlineData(" Night\tTrain ,x,7", "NightTrain.mp3", 7)]
    [InlineData("Dawn,x,95\r", "Dawn.mp3", 95)]
    [InlineData("Dawn,x,95,and more", "Dawn.mp3", 95)]
    [InlineData("Rock & Roll #1,x,3", "Rock&Roll#1.mp3", 3)]
    [InlineData("Temp,x,0", "Temp.mp3", 0)]
    [InlineData("", null, 0)]
    [InlineData("Dawn,x", null, 0)]
    [InlineData("Dawn,x,ninety", null, 0)]
    [InlineData("Dawn,x,-5", null, 0)]
    [InlineData("Dawn,x,9.5", null, 0)]
    [InlineData("   ,x,9", null, 0)]
    [InlineData("../Dawn,x,9", null, 0)]
    [InlineData("..,x,9", null, 0)]
    [InlineData("Dawn/Dusk,x,9", null, 0)]
    [InlineData("Dawn\\Dusk,x,9", null, 0)]
    [InlineData("/etc/passwd,x,9", null, 0)]
    [InlineData("C:Dawn,x,9", null, 0)]
    [InlineData("Da\u0001wn,x,9", null, 0)]
    public void A_line_is_a_song_only_with_a_whole_number_of_seconds_and_a_plain_file_name(string line, string? fileName, int seconds)
    {
        // A refused line gives null, so its 0 seconds are not compared; "Temp,x,0" is a real song
        // of zero length.
        var song = SongList.ParseLine(line, ".mp3");
        Assert.Equal(fileName, song?.FileName);
        if (song != null) Assert.Equal(seconds, song.Duration);
    }

    [Fact]
    public void A_list_holds_each_distinct_song_line_once_in_its_order()
    {
        var songs = SongList.Parse("B,x,1\nA,x,2\nB,x,1\n\nnot a song\nA,y,2\n", ".mp3");
        // The whole line decides what is a repeat: "A,x,2" and "A,y,2" both stay.
        Assert.Equal(new[] { "B,x,1", "A,x,2", "A,y,2" }, songs.Select(s => s.Line));
    }
}
