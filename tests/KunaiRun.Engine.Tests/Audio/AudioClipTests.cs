/*
 * Checks that an audio clip built from a recipe makes its samples lazily and just once, whether
 * foreground readers or a background worker ask first. Each recipe counts its runs, signals or
 * throws, so the tests can see what the clip did with it. A clip built straight from samples
 * counts as made from the start.
 */
namespace KunaiRun.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_from_a_recipe_makes_its_samples_once_on_first_read_even_when_many_threads_read_at_once()
    {
        var made = 0;
        var clip = new AudioClip("music", () =>
        {
            // The increment is atomic so that, if several threads did run the recipe, none of the
            // runs would be lost from the count.
            Interlocked.Increment(ref made);
            return new float[44100];
        });
        Assert.False(clip.IsMade);
        Assert.Equal(0, made);

        var lengths = new float[8];
        // Reading Length needs the samples, so eight reads compete to trigger the recipe. Each
        // iteration writes its own slot, so the array needs no lock.
        Parallel.For(0, lengths.Length, i => lengths[i] = clip.Length);

        Assert.True(clip.IsMade);
        Assert.Equal(1, made);
        Assert.All(lengths, length => Assert.Equal(1f, length));
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void Making_in_the_background_starts_one_worker_and_leaves_a_made_clip_alone()
    {
        var made = 0;
        using var done = new ManualResetEventSlim();
        var clip = new AudioClip("music", () =>
        {
            Interlocked.Increment(ref made);
            done.Set();
            return new float[10];
        });
        clip.MakeInBackground();
        clip.MakeInBackground();
        // The signal is set inside the recipe, before its array is returned, so the clip may not
        // be made yet at this point. The Samples read that follows must get the worker's result
        // without running the recipe again.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the worker never made the samples");
        Assert.Equal(10, clip.Samples.Length);
        clip.MakeInBackground();
        Assert.Equal(1, made);

        var plain = new AudioClip("click", new float[5]);
        Assert.True(plain.IsMade);
        plain.MakeInBackground(); // nothing to make
        Assert.Equal(5, plain.Samples.Length);
    }

    [Fact]
    public void A_recipe_that_fails_in_the_background_keeps_the_game_running_and_throws_to_the_next_reader()
    {
        var clip = new AudioClip("broken", () => throw new InvalidOperationException("the recipe broke"));
        clip.MakeInBackground();
        // The worker fails on its own thread, so the test polls for up to 30 seconds; a timeout
        // shows up in the assertion that follows.
        SpinWait.SpinUntil(() => clip.Failed, TimeSpan.FromSeconds(30));
        Assert.True(clip.Failed);
        Assert.False(clip.IsMade);
        Assert.Equal("the recipe broke", Assert.Throws<InvalidOperationException>(() => clip.Samples).Message);
    }
}
