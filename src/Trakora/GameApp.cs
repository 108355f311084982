using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Storage;
using Trakora.Platform.Analytics;

namespace Trakora;

/// <summary>Starts the game: options, storage, scenes, then the window or the headless host.</summary>
public static class GameApp
{
    public static HostOptions Options { get; private set; } = new();
    /// <summary>Developer mode (--dev): developer keys and panels.</summary>
    public static bool DevMode => Options.Dev;

    /// <summary>Exit code when the save data cannot be opened.</summary>
    public const int StorageExitCode = 3;

    public static int Run(string[] args)
    {
        var o = HostOptions.Parse(args);
        Options = o;
        if (o.Extra.Contains("--help") || o.Extra.Contains("-h"))
        {
            Console.WriteLine("Trakora\n" + HostOptions.Usage);
            return 0;
        }
        if (o.Errors.Count > 0)
        {
            foreach (var e in o.Errors) Console.Error.WriteLine("error: " + e);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        Log.Level = o.LogLevel;
        Log.ToConsole = true;

        try
        {
            PlayerStorage.Open(o.DataDir);
        }
        catch (StoreOpenException e)
        {
            Console.Error.WriteLine("Trakora: " + e.Message);
            Console.Error.WriteLine("Nothing in that folder was changed. Free the folder, or choose another one with --data-dir DIR.");
            return StorageExitCode;
        }
        try
        {
            if (DevCommands.TryRun(args, out int devExit)) return devExit;
            UmengSdk.Sink = new JsonLinesAnalyticsSink(Path.Combine(Application.PersistentDataPath, "analytics.jsonl"));
            GameScenes.RegisterAll();
            void Start()
            {
                SceneManager.SceneLoaded += (s, mode) =>
                    Console.WriteLine($"scene {s.BuildIndex} {s.Name}{(mode == LoadSceneMode.Additive ? " (additive)" : "")}");
                GameScenes.Start(o.Scene);
            }
            return o.Headless ? new HeadlessHost().Run(Start, o.QuitAfter) : new WindowHost(o).Run(Start);
        }
        finally
        {
            PlayerStorage.Close();
        }
    }
}

/// <summary>Developer commands that print something and exit without opening the game.</summary>
public static class DevCommands
{
    /// <summary>Runs a developer command named in <paramref name="args"/>; false when there is none.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (Array.IndexOf(args, Trakora.Career.Jobs.JobListing.Option) >= 0)
        {
            exitCode = Trakora.Career.Jobs.JobListing.Run(args);
            return true;
        }
        return false;
    }
}

