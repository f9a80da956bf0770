using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>A recipe read from disk, with the file it came from.</summary>
public sealed record RecipeFile(string File, SoundRecipe Recipe)
{
    /// <summary>The item's name followed by its aliases: every name it is registered under.</summary>
    public IEnumerable<string> Names => Recipe.Aliases is null ? [Recipe.Name] : Recipe.Aliases.Prepend(Recipe.Name);
}

/// <summary>What reading a recipes folder found: the usable recipes and one message per file that is not.</summary>
public sealed record RecipeSet(IReadOnlyList<RecipeFile> Recipes, IReadOnlyList<string> Errors);

/// <summary>
/// The game's sounds: every recipe in a folder rendered and registered with the audio manager. Sound effects
/// render at once (they are short); music is made as it plays (<see cref="MusicSource"/>): only its level is
/// measured beforehand, on a worker, and it is registered on the main thread when that is done, so the window
/// opens without waiting for it.
/// </summary>
public static class SoundLibrary
{
    public const string RecipesFolder = "sounds";

    /// <summary>
    /// The shipped recipes: <c>assets/sounds</c> beside the executable, else the repository's, found by walking
    /// up from the executable's folder (runs from the build tree and from tests).
    /// </summary>
    public static string? FindRecipesDirectory(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", RecipesFolder);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Reads every <c>*.json</c> file of the folder. A bad file is reported and skipped; the rest still load.</summary>
    public static RecipeSet ReadAll(string recipesDirectory)
    {
        var recipes = new List<RecipeFile>();
        var errors = new List<string>();
        if (!Directory.Exists(recipesDirectory))
        {
            errors.Add($"{recipesDirectory}: no such folder of sound recipes");
            return new RecipeSet(recipes, errors);
        }
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = Directory.GetFiles(recipesDirectory, "*.json").OrderBy(f => f, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var file = Path.GetFileName(path);
            SoundRecipe recipe;
            try { recipe = RecipeReader.ReadFile(path); }
            catch (SoundRecipeException e)
            {
                errors.Add(e.Message);
                continue;
            }
            var entry = new RecipeFile(file, recipe);
            var clash = entry.Names.FirstOrDefault(owners.ContainsKey);
            if (clash is not null)
            {
                errors.Add($"{file}: the name '{clash}' is already taken by {owners[clash]}");
                continue;
            }
            foreach (var n in entry.Names) owners[n] = file;
            recipes.Add(entry);
        }
        return new RecipeSet(recipes, errors);
    }

    /// <summary>Renders every recipe of the folder on worker threads; bad files are logged and left out.</summary>
    public static Task<IReadOnlyList<(string Name, SoundSamples Samples, bool IsMusic)>> RenderAllAsync(string recipesDirectory,
        CancellationToken cancellationToken = default)
    {
        var set = ReadAll(recipesDirectory);
        foreach (var e in set.Errors) Log.Warning($"audio: {e}");
        var jobs = set.Recipes.Select(r => Task.Run(() => RenderOrReport(r), cancellationToken)).ToArray();
        return Collect(jobs);

        static async Task<IReadOnlyList<(string, SoundSamples, bool)>> Collect(Task<(RecipeFile, SoundSamples?)>[] jobs)
        {
            var list = new List<(string, SoundSamples, bool)>();
            foreach (var (file, samples) in await Task.WhenAll(jobs).ConfigureAwait(false))
            {
                if (samples is null) continue;
                foreach (var n in file.Names) list.Add((n, samples, file.Recipe.Kind == SoundKind.Music));
            }
            return list;
        }
    }

    /// <summary>
    /// How the game loads its sounds: the shipped recipes (or <paramref name="recipesDirectory"/>). The sound
    /// effects are ready when this returns (a tenth of a second, in parallel); the music renders on worker
    /// threads and is registered in the world's frame loop, so the window does not wait for it.
    /// </summary>
    public static SoundLibraryLoad LoadInto(GameWorld world, string? recipesDirectory = null)
    {
        var dir = recipesDirectory ?? FindRecipesDirectory();
        if (dir is null)
        {
            const string missing = "assets/sounds: no folder of sound recipes beside the executable or above it";
            Log.Warning($"audio: {missing}; the game runs without sounds");
            var none = new SoundLibraryLoad([missing]);
            none.Finish();
            return none;
        }
        return LoadInto(world.Audio, dir, world.Context);
    }

    /// <summary>
    /// Called on the game's main thread (inside a frame or <see cref="GameWorld.RunOnMain"/>), this renders the
    /// music in the background and registers it in the frame loop, as the overload with a context does.
    /// Anywhere else (tests, tools) it renders and registers everything before returning (about a second).
    /// </summary>
    public static SoundLibraryLoad LoadInto(AudioManager audio, string recipesDirectory) =>
        Load(audio, recipesDirectory, SynchronizationContext.Current as MainThreadContext);

    /// <summary>
    /// Registers the sound effects before returning (rendered in parallel, a tenth of a second) and renders each
    /// music item on a worker thread, registering it through <paramref name="mainThread"/> (the world's context)
    /// when it is done; until then its name holds silence, so asking for it early is no error, and it fades in
    /// when it arrives.
    /// </summary>
    public static SoundLibraryLoad LoadInto(AudioManager audio, string recipesDirectory, SynchronizationContext mainThread) =>
        Load(audio, recipesDirectory, mainThread);

    private static SoundLibraryLoad Load(AudioManager audio, string recipesDirectory, SynchronizationContext? context)
    {
        var set = ReadAll(recipesDirectory);
        foreach (var e in set.Errors) Log.Warning($"audio: {e}");
        var sfx = set.Recipes.Where(r => r.Recipe.Kind == SoundKind.Sfx).ToArray();
        // The first scenes' music first, so the start-up and the map are not silent while the rest renders.
        var music = set.Recipes.Where(r => r.Recipe.Kind == SoundKind.Music)
            .OrderBy(r => r.Names.Select(n => Array.IndexOf(FirstMusic, n)).Where(i => i >= 0).DefaultIfEmpty(FirstMusic.Length).Min())
            .ToArray();
        var load = new SoundLibraryLoad(set.Errors);
        audio.LibraryLoaded = true;

        if (context is null)
        {
            foreach (var (item, samples, error) in RenderMany(sfx)) Deliver(audio, load, item, samples, error);
            foreach (var item in music) DeliverMusic(audio, load, item, TryPrepare(item));
            load.Finish();
            return load;
        }

        // The sound effects are short and the first scene plays them at once, so they are ready on return.
        foreach (var (item, samples, error) in RenderMany(sfx)) Deliver(audio, load, item, samples, error);
        // Music is known by name from the start (the game may ask for it at once) and sounds once it is rendered.
        foreach (var item in music) Register(audio, item, Placeholder);
        var pending = music.Length;
        if (pending == 0) load.Finish();
        void Arrived()
        {
            if (--pending == 0) load.Finish();
        }
        // One after another on one worker: measuring a loop's level streams it through once or twice, a core's
        // work for a moment each, and the first scenes' music comes first.
        if (music.Length > 0)
        {
            Task.Run(() =>
            {
                foreach (var item in music)
                {
                    (MusicSource? source, string? error) prepared;
                    try { prepared = TryPrepare(item); }
                    catch (Exception e) { prepared = (null, $"{item.File}: {e.Message}"); }
                    context.Post(_ =>
                    {
                        DeliverMusic(audio, load, item, prepared);
                        Arrived();
                    }, null);
                }
            });
        }
        return load;
    }

    private static readonly string[] FirstMusic = ["ProgressBgMusic", "MapBgMusic", "GameBgMusic", "ScoreBgMusic"];

    private static (RecipeFile Item, SoundSamples? Samples, string? Error)[] RenderMany(RecipeFile[] items)
    {
        var results = new (RecipeFile, SoundSamples?, string?)[items.Length];
        Parallel.For(0, items.Length, i =>
        {
            var (samples, error) = TryRender(items[i]);
            results[i] = (items[i], samples, error);
        });
        return results;
    }

    private static void Deliver(AudioManager audio, SoundLibraryLoad load, RecipeFile item, SoundSamples? samples, string? error)
    {
        if (samples is null)
        {
            load.AddError(error ?? $"{item.File}: not rendered");
            Log.Warning($"audio: {error}");
            return;
        }
        Register(audio, item, samples);
    }

    private static void DeliverMusic(AudioManager audio, SoundLibraryLoad load, RecipeFile item, (MusicSource? Source, string? Error) prepared)
    {
        if (prepared.Source is null)
        {
            load.AddError(prepared.Error ?? $"{item.File}: not prepared");
            Log.Warning($"audio: {prepared.Error}");
            return;
        }
        foreach (var n in item.Names) audio.RegisterMusic(n, prepared.Source);
        var current = audio.CurrentMusic;
        if (current is null || !item.Names.Contains(current)) return;
        var asked = audio.History.LastOrDefault(e => e.Kind == "music" && e.Name == current);
        audio.Backend.PlayMusic(current, asked.Name is null ? 1f : asked.Volume, LateMusicFadeIn);
    }

    private static (MusicSource?, string?) TryPrepare(RecipeFile item)
    {
        try { return (MusicSource.Prepare(item.Recipe), null); }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException or IndexOutOfRangeException)
        {
            return (null, $"{item.File}: '{item.Recipe.Name}' could not be rendered: {e.Message}");
        }
    }

    private static void Register(AudioManager audio, RecipeFile item, SoundSamples samples)
    {
        foreach (var n in item.Names) audio.Register(n, samples, item.Recipe.Kind == SoundKind.Music);
    }

    // Fade-in for music that was asked for before it finished rendering.
    private const float LateMusicFadeIn = 1f;

    // What a music item holds until its render arrives: a tenth of a second of silence.
    private static readonly SoundSamples Placeholder = new(new short[Synthesizer.SampleRate / 10], Synthesizer.SampleRate);

    private static (RecipeFile, SoundSamples?) RenderOrReport(RecipeFile item)
    {
        var (samples, error) = TryRender(item);
        if (error is not null) Log.Warning($"audio: {error}");
        return (item, samples);
    }

    private static (SoundSamples?, string?) TryRender(RecipeFile item)
    {
        try { return (Synthesizer.Render(item.Recipe), null); }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException or IndexOutOfRangeException)
        {
            return (null, $"{item.File}: '{item.Recipe.Name}' could not be rendered: {e.Message}");
        }
    }
}

/// <summary>The outcome of <see cref="SoundLibrary.LoadInto"/>: problems found so far, and when everything is in.</summary>
public sealed class SoundLibraryLoad
{
    private readonly List<string> _errors;
    private readonly TaskCompletionSource _completed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SoundLibraryLoad(IEnumerable<string> errors) => _errors = errors.ToList();

    /// <summary>One message per file that could not be used, each starting with the file's name.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Finishes once every item, music included, is registered.</summary>
    public Task Completed => _completed.Task;

    public bool IsCompleted => _completed.Task.IsCompleted;

    internal void AddError(string error) => _errors.Add(error);

    internal void Finish() => _completed.TrySetResult();
}
