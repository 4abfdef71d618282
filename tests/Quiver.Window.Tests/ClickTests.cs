using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Window.Tests;

/// <summary>Scripted input reaches the interface through the window host, with the script's pixels counted from the top-left.</summary>
public class ClickTests
{
    private sealed class Counter : Component
    {
        public int Clicks;

        public void OnPress() => Clicks++;
    }

    [WindowTheory]
    // The button covers x 1040 to 1240, y 20 to 100 from the window's top.
    [InlineData(new[] { "5 button OnPress" }, 1)]
    [InlineData(new[] { "5 down 1140 60", "6 up" }, 1)]
    [InlineData(new[] { "5 down 1140 660", "6 up" }, 0)] // the same point measured from the bottom misses it
    [InlineData(new[] { "5 down 1140 60", "6 move 600 360", "7 up" }, 0)] // released elsewhere: no click
    public void A_scripted_press_and_release_over_a_button_clicks_it(string[] script, int expectedClicks) => WindowSession.Run(() =>
    {
        using var session = new WindowSession(script: script, frameLimit: 12);
        session.AddCamera(new Color(20, 30, 40));
        var canvas = session.AddCanvas();
        var image = session.AddImage("button", canvas, Vector2.One, new Vector2(-40f, -20f), new Vector2(200f, 80f), Color.White);
        var counter = session.Engine.CreateObject("counter").AddComponent<Counter>();
        image.Object.AddComponent<Button>().Bind(counter, nameof(Counter.OnPress));

        session.Host.Run(session.Driver);

        Assert.Equal(12, session.Driver.NextFrame);
        Assert.Equal(expectedClicks, counter.Clicks);
        Assert.Empty(session.Errors);
    });
}
