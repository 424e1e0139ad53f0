using BenchmarkDotNet.Attributes;
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Bench;

/// <summary>
/// The start-up's phases that need no window, as the desktop runs them, each from a fresh game of its own (a new
/// context and world, settings in memory, no sound, the shipped packages opened afresh): the content packages,
/// tables and player record; then the scene built on them; then its first frame (every component's first update,
/// the frame's draw list and the pictures it shows decoded). Each operation includes the phases before it, so a
/// phase costs the difference to the one before; the practice game is what <c>--frames 1 --practice</c> measures,
/// the start screen what a player sees first. Warm figures: the one-off compilation of a real start is not in them.
/// </summary>
[MemoryDiagnoser]
public class StartupPhaseBenchmarks
{
    private string _content = null!;

    [Params(true, false)]
    public bool Practice { get; set; }

    [GlobalSetup]
    public void Setup() => _content = HeadlessGame.ShippedContentFolder;

    [Benchmark]
    public void ContentAndTables() => Run(_ => { });

    [Benchmark]
    public void ContentTablesAndScene() => Run(_ => GameBoot.BuildScene());

    [Benchmark]
    public int ContentTablesSceneAndFirstFrame()
    {
        var decoded = 0;
        Run(world =>
        {
            GameBoot.BuildScene();
            world.Tick(1.0 / 60.0);
            var frame = new DrawList();
            DrawListBuilder.Build(world, frame);
            foreach (ref readonly var c in frame.Commands)
            {
                if (c.Texture is { IsDecoded: false } picture)
                {
                    picture.Decode();
                    decoded++;
                }
            }
        });
        return decoded;
    }

    private void Run(Action<World> after)
    {
        var context = new GameContext();
        using var entered = context.Enter();
        DeviceLanguage.Current = "en";
        using var world = new World(9);
        using var database = new EmbeddedDatabase(world.MainThread);
        try
        {
            GameBoot.Load(new GameServices
            {
                Prefs = SettingsStore.InMemory(), Audio = new NullAudioBackend(), Database = database, DataFolder = _content,
                Practice = Practice, Mute = true,
            });
            after(world);
        }
        finally
        {
            GameBoot.Quit();
        }
    }
}
