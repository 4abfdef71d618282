using System.Globalization;
using Quiver.Engine;

using Quiver.SaveLoop;

// Runs the real loop with a data folder and changes the preferences every frame; after each frame (whose end
// saved them) it prints "saved N". The kill test stops it with SIGKILL at a random moment and checks the file.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
{
    Console.Error.WriteLine("usage: Quiver.SaveLoop DATA_DIR MAX_FRAMES");
    return 2;
}

using var engine = new GameEngine(new EngineOptions { DataDirectory = args[0], ProductName = "quiver" });
engine.CreateObject("Saver").AddComponent<Saver>();
var output = Console.Out;
for (int frame = 0; frame < frames; frame++)
{
    engine.RunFrame(1.0 / 60);
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {frame}"));
}
return 0;
