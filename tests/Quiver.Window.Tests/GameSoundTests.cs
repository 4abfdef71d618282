using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Content;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>The game's own sound through a sound device (the silent one of <see cref="SoundTests"/>), and M silencing it.</summary>
public partial class SoundTests
{
    [WindowFact]
    public void The_games_click_reaches_the_device_and_M_silences_every_voice() => WindowSession.Run(() =>
    {
        _ = SilentDevice.Value;
        GameState.Reset();
        using var temp = new TempFolder();
        var data = temp.Path;
        try
        {
            using var session = new WindowSession(new WindowSettings(), ["20 button OnVsComputer", "500 keydown M", "501 keyup M"],
                dataDirectory: data, beforeOpen: s => AppStartup.Install(s.Engine));
            QuiverGame.Install(session.Engine);
            QuiverGame.StartIn(session.Engine, "Menu");
            var sound = session.Host.Sound;
            Assert.True(sound.DeviceOpen, "No sound device opened.");

            // The button's click becomes a device sound; the duel then runs with the player's volume.
            session.RunFrames(22);
            Assert.True(sound.AliasesMade > 0, "the click made no device sound");
            session.RunFrames(380);
            Assert.Equal(1f, session.Engine.Audio.MasterVolume);

            session.RunFrames(102);
            Assert.Equal(0f, session.Engine.Audio.MasterVolume);
            foreach (var voice in session.Engine.Audio.PlayingVoices) Assert.Equal(0f, voice.Volume);
            Assert.Empty(session.Errors);
        }
        finally
        {
            GameState.Reset();
        }
    });
}
