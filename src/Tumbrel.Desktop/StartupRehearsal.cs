using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Desktop;

/// <summary>
/// While the window opens, the start that follows it is run once in a throw-away game of its own: the same boot,
/// scene and first frame, in a context of its own with settings in memory, no sound, no analytics and its own
/// rooms. Nothing of it is kept or shown; what it leaves is the game's code compiled and its types loaded, and the
/// pictures of the first frame decoded, so the real scene build and first frame, which must wait for the window, do
/// not pay for that on the window's thread.
/// </summary>
public static class StartupRehearsal
{
    /// <summary>Below this many processors the rehearsal would take time from the window opening instead.</summary>
    private const int MinimumProcessors = 4;

    public static bool Worthwhile => Environment.ProcessorCount >= MinimumProcessors;

    /// <summary>
    /// Runs the rehearsal on the calling thread. With the game's <paramref name="pictures"/> and
    /// <paramref name="seed"/> its first frame shows the game's first pictures, which it decodes.
    /// </summary>
    public static void Run(DesktopOptions options, int seed, string dataFolder, DecodedPictures? pictures)
    {
        var context = new GameContext();
        using var entered = context.Enter();
        if (options.Language is { } language)
        {
            DeviceLanguage.Current = language;
        }
        ContentPackage.SharedPictures = pictures;
        using var world = new World(seed);
        using var database = new EmbeddedDatabase(world.MainThread);
        try
        {
            GameBoot.Start(new GameServices
            {
                Prefs = SettingsStore.InMemory(), Audio = new NullAudioBackend(), Database = database, DataFolder = dataFolder,
                Practice = options.Practice, Mute = true, Ads = new AdSettings { Off = options.NoAds },
            });
            world.Tick(1.0 / 60.0);
            var frame = new DrawList();
            DrawListBuilder.Build(world, frame);
            var shown = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
            foreach (ref readonly var c in frame.Commands)
            {
                if (c.Texture is { IsDecoded: false } picture)
                {
                    shown.Add(picture);
                }
            }
            Parallel.ForEach(shown, picture => picture.Decode());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a warm-up: whatever fails here fails in the real start too, which says so to the player.
        }
        finally
        {
            GameBoot.Quit();
        }
    }
}
