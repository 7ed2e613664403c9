using Crumple;
using Crumple.Content;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Headless && options.Frames == 0 && options.Seconds == 0)
{
    Console.Error.WriteLine("--headless needs --frames N or --seconds S to know when to stop.");
    return 2;
}

if (FileLogSink.OpenDefault() is { } fileSink) Log.AddSink(fileSink);
// Each run plays out differently unless a seed is asked for (repeatable runs for checks and reports).
GameRandom.Seed(options.Seed ?? Environment.TickCount);
GameContent.Register();

string sceneName = options.Scene ?? GameContent.StartScene;
if (!SceneManager.IsRegistered(sceneName))
{
    Console.Error.WriteLine($"No scene named '{sceneName}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}");
    return 2;
}

using IPlatform platform = options.Headless ? new HeadlessPlatform() : Host.CreateWindow(options);
Host.Configure(options);
SceneManager.LoadSceneNow(sceneName);
var loop = new GameLoop(platform);
loop.Run(options.Frames, options.Seconds);
Host.Finish();
Preferences.Save();
return 0;
