namespace Window.Tests;

/// <summary>What every walk lets pass without listing it.</summary>
public sealed class ScreenChecksTests
{
    [Theory]
    // The raised footer button stands in the ticker's band by design.
    [InlineData("text-covered /GlobalMenu/UI/Footer/Chat/Ticker/Line: \"[ワールド1]リオ: こんにちは\" (20,990 600x32) is cut by the opaque /GlobalMenu/UI/Footer/Menu/Party (96,995 88x122) drawn over part of it", true)]
    [InlineData("text-covered /GlobalMenu/UI/Footer/Chat/Ticker/Line: \"[ワールド1]リオ\" (20,990 600x32) is cut by the opaque /GlobalMenu/UI/Footer/Menu/Party/Label (96,995 88x40) drawn over part of it", true)]
    // Anything else over the ticker, or the button over another text, is a fault.
    [InlineData("text-covered /GlobalMenu/UI/Footer/Chat/Ticker/Line: \"[ワールド1]リオ\" (20,990 600x32) is cut by the opaque /Party/Base/Panel (0,900 640x200) drawn over part of it", false)]
    [InlineData("text-covered /Party/Base/List/Name: \"風弓シルフ\" (40,990 200x32) is cut by the opaque /GlobalMenu/UI/Footer/Menu/Party (96,995 88x122) drawn over part of it", false)]
    public void The_ticker_behind_a_raised_footer_button_passes_and_nothing_else_does(string finding, bool passes) =>
        Assert.Equal(passes, ScreenChecks.Unallowed("Screen check at frame 120: " + finding).Count == 0);
}
