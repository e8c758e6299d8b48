using Wildpath.Game.Assets.Music;
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Audio;

namespace Wildpath.Game.Assets.Sounds;

/// <summary>
/// The game's sounds and music, made in code with fixed seeds: the same samples on every run.
/// Each is made once per process on first use and shared by every game (clips never change);
/// content files name them as "clip:Name". A new sound is a recipe in <see cref="SoundEffects"/>
/// (a tune in Music/) and its name in the list below.
/// </summary>
public static class GeneratedSounds
{
    private static readonly Dictionary<string, Lazy<AudioClip>> s_cache = Build();

    /// <summary>Every generated clip by the name content files use.</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> All { get; } =
        s_cache.ToDictionary(p => p.Key, p => (Func<AudioClip>)(() => p.Value.Value), StringComparer.Ordinal);

    public static AudioClip Click() => Get("Click");
    public static AudioClip Win() => Get("Win");
    public static AudioClip Lose() => Get("Lose");
    public static AudioClip PopUpSound() => Get("popUpSound");
    public static AudioClip TaskSound() => Get("TaskSound");
    public static AudioClip Correct() => Get("Correct");
    public static AudioClip Wrong() => Get("Wrong");

    /// <summary>A blow landing, variants 1 to 3.</summary>
    public static AudioClip Hit(int variant) => Get("Hit" + Math.Clamp(variant, 1, 3));

    /// <summary>A swing through the air, variants 1 to 3.</summary>
    public static AudioClip Swing(int variant) => Get("Swing" + Math.Clamp(variant, 1, 3));

    public static AudioClip Roar() => Get("Roar");
    public static AudioClip Growl() => Get("Growl");
    public static AudioClip Howl() => Get("Howl");
    public static AudioClip Whimper() => Get("Whimper");
    public static AudioClip Footstep() => Get("Footstep");
    public static AudioClip Jump() => Get("Jump");
    public static AudioClip Land() => Get("Land");
    public static AudioClip Coin() => Get("Coin");

    /// <summary>The menu's music loop (about 46 s).</summary>
    public static AudioClip MenuMusic() => Get("MenuMusic");

    /// <summary>The level's music loop (38.4 s).</summary>
    public static AudioClip LevelMusic() => Get("LevelMusic");

    /// <summary>The clip of that name, or null when no generated sound has it.</summary>
    public static AudioClip? Find(string name) => s_cache.TryGetValue(name, out Lazy<AudioClip>? clip) ? clip.Value : null;

    /// <summary>Serves these clips to content files as "clip:Name", each made on its first request.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach ((string name, Lazy<AudioClip> clip) in s_cache)
        {
            assets.Define("clip", name, () => clip.Value);
        }
    }

    private static AudioClip Get(string name) => s_cache[name].Value;

    private static int s_started;

    /// <summary>
    /// Starts making every clip on worker threads, once per process: the two music loops (most of the
    /// work, about 0.7 s each) on their own, the effects on a third. A clip asked for while a worker is
    /// still making it waits for that worker instead of making it twice.
    /// </summary>
    public static void StartMaking()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1)
        {
            return;
        }
        Make("LevelMusic");
        Make("MenuMusic");
        Make(s_cache.Keys.Where(name => name is not ("LevelMusic" or "MenuMusic")).ToArray());
    }

    private static void Make(params string[] names)
    {
        var worker = new Thread(() =>
        {
            foreach (string name in names)
            {
                try
                {
                    _ = s_cache[name].Value;
                }
                catch (Exception)
                {
                    // The clip's own request will see the same failure and report it where it is used.
                }
            }
        })
        {
            IsBackground = true,
            Name = "sounds " + names[0],
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    private static Dictionary<string, Lazy<AudioClip>> Build()
    {
        var recipes = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
        {
            ["Click"] = SoundEffects.Click,
            ["Win"] = SoundEffects.Win,
            ["Lose"] = SoundEffects.Lose,
            ["popUpSound"] = SoundEffects.PopUp,
            ["TaskSound"] = SoundEffects.Task,
            ["Correct"] = SoundEffects.Correct,
            ["Wrong"] = SoundEffects.Wrong,
            ["Hit1"] = () => SoundEffects.Hit(1),
            ["Hit2"] = () => SoundEffects.Hit(2),
            ["Hit3"] = () => SoundEffects.Hit(3),
            ["Swing1"] = () => SoundEffects.Swing(1),
            ["Swing2"] = () => SoundEffects.Swing(2),
            ["Swing3"] = () => SoundEffects.Swing(3),
            ["Roar"] = SoundEffects.Roar,
            ["Growl"] = SoundEffects.Growl,
            ["Howl"] = SoundEffects.Howl,
            ["Whimper"] = SoundEffects.Whimper,
            ["Footstep"] = SoundEffects.Footstep,
            ["Jump"] = SoundEffects.Jump,
            ["Land"] = SoundEffects.Land,
            ["Coin"] = SoundEffects.Coin,
            ["MenuMusic"] = MenuTheme.Make,
            ["LevelMusic"] = LevelTheme.Make,
        };
        var cache = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        foreach ((string name, Func<AudioClip> make) in recipes)
        {
            cache[name] = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return cache;
    }
}
