/*
 * Covers sounds whose samples are made on demand. The first test uses a recipe that can be held
 * half way, so that a play request arrives either before anyone has started or while another
 * thread is at work. The second runs the real bank in two rounds, menu sounds and then the rest,
 * and compares the result with a library built in one go.
 */
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Tests.Persistence;
using TwistMatch.Game.Tests.Widgets;

namespace TwistMatch.Game.Tests.Presentation;

/// <summary>
/// Sounds are made ahead on other threads, but a sound asked for first is never skipped: it is made on the
/// spot, or waited for when another thread is making it, and made once either way.
/// </summary>
public sealed class SoundReadinessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and the host are not shared
    /// between cases.
    /// </summary>
    private readonly TempDataFolder _folder = new();
    private readonly HeadlessHost _host = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A recipe the test can steer: Started tells that it is running, Release lets it finish, and
    /// Runs counts the calls. The wait ends after 10 s, so a broken test cannot hang in it.
    /// </summary>
    private sealed class SlowRecipe
    {
        public readonly AudioClip Clip = new("slow", new short[500], 1000);
        public readonly ManualResetEventSlim Started = new();
        public readonly ManualResetEventSlim Release = new();
        public int Runs;

        public AudioClip Make()
        {
            // Atomic, because a faulty second run would come from another thread at the same time.
            Interlocked.Increment(ref Runs);
            Started.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            return Clip;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_sound_played_before_its_samples_exist_plays_them_made_once(bool beingMadeElsewhere)
    {
        AudioSystem audio = WidgetScene.MakeAudio();
        var recipe = new SlowRecipe();
        var sound = new Sound { name = "slow" };
        sound.Defer(recipe.Make);
        // Defer stores the recipe without running it.
        Assert.False(sound.IsReady);
        Task<AudioClip?>? elsewhere = null;
        if (beingMadeElsewhere)
        {
            // Reading clip is what starts the recipe, here on a pool thread. The wait below makes
            // sure it is inside Make before the player asks.
            elsewhere = Task.Run(() => sound.clip);
            Assert.True(recipe.Started.Wait(TimeSpan.FromSeconds(10)));
            // The player's request comes while the other thread is still at it.
            _ = Task.Delay(50).ContinueWith(_ => recipe.Release.Set(), TaskScheduler.Default);
        }
        else
        {
            // Released beforehand, since Play will run the recipe on this very thread and nobody
            // else could let it go.
            recipe.Release.Set();
        }

        // Returns with the sound already playing, so in the second case it has to block until the
        // other thread is done.
        AudioSystem.Play(sound);

        AudioSource played = Assert.Single(audio.pool, s => s.IsPlaying);
        Assert.Same(recipe.Clip, played.Clip);
        Assert.True(sound.IsReady);
        if (elsewhere != null)
        {
            Assert.Same(recipe.Clip, await elsewhere.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        // One run in both cases: the waiting thread takes the finished clip instead of making its
        // own.
        Assert.Equal(1, recipe.Runs);
    }

    [Fact]
    public async Task The_menu_sounds_are_made_ahead_and_the_rest_when_asked_for_the_same_as_made_at_once()
    {
        SoundLibrary library = SoundBank.CreateDeferred();
        Assert.DoesNotContain(library.sounds, s => s.IsReady);

        await SoundBank.Synthesise(library, SoundBank.MenuSounds).WaitAsync(TimeSpan.FromMinutes(2));
        // An exact match, so making the menu sounds must not make others along the way.
        Assert.Equal(SoundBank.MenuSounds.Order(), library.sounds.Where(s => s.IsReady).Select(s => s.name).Order());

        // Null stands for the whole library; sounds that are ready need no second run.
        await SoundBank.Synthesise(library, null).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(library.sounds, s => Assert.True(s.IsReady, s.name));
        SoundLibrary atOnce = SoundBank.Build();
        foreach (Sound made in atOnce.sounds)
        {
            Sound ahead = library.Get(made.name)!;
            Assert.True(ahead.clip!.Samples.AsSpan().SequenceEqual(made.clip!.Samples), made.name);
            // The playback settings must agree too, not just the samples.
            Assert.Equal((made.volume, made.pitchVariance, made.category), (ahead.volume, ahead.pitchVariance, ahead.category));
        }
        // Nothing left to make: no second run.
        Assert.Same(Task.CompletedTask, SoundBank.Synthesise(library, null));
    }
}
