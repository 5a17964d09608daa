/*
 * Checks when an audio source counts as playing and what it hands to the backend behind it. Each
 * test makes a host, puts a source in its scene through MakeSource or by hand, then moves game
 * time on with Step or RunFor, so no real time passes. Results are read from two sides: the
 * source's own IsPlaying and Volume, and the host's list of started sounds and count of those
 * still playing. The list keeps sounds that have ended, whereas the count drops when they stop.
 */
using KickPath.Platform.Audio;
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Shared by the tests; its length is given directly, so no file is read, and the times below
    /// are chosen around 0.5 s.
    /// </summary>
    private static readonly AudioClip Kick = new("Audio/ballKicked", "Audio/ballKicked.wav", 0.5f);

    [Fact]
    public void PlayStartsTheClipOnceWithItsVolume()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick, volume: 0.7f);
        // A frame passes first, so the frame stored with the sound is compared with a clock that
        // has already moved.
        host.Step();

        source.Play();

        var started = Assert.Single(host.SoundsStarted());
        Assert.Equal("Audio/ballKicked", started.Clip);
        Assert.Equal(0.7f, started.Volume);
        Assert.False(started.Loop);
        Assert.Equal(host.Scene.Clock.FrameCount, started.Frame);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ASoundStopsPlayingAfterTheClipsLength()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Play();

        // The checks fall on both sides of the clip's end: 0.45 s is before 0.5 s, and 0.55 s is
        // after it.
        host.RunFor(0.45f);
        Assert.True(source.IsPlaying);
        host.RunFor(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Sounds()!.PlayingCount);
    }

    [Fact]
    public void AClipOfUnknownLengthSoundsOnlyForTheFrameItStartedIn()
    {
        using var host = new HeadlessHost();
        // No length is given here, so there is no end time to wait for and the next step ends the
        // sound.
        var source = MakeSource(host, new AudioClip("Audio/unknown"));
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopKeepsPlayingUntilStopped()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Loop = true;
        source.Play();

        // Three seconds cover six passes of the clip, yet the loop is listed as one start, not
        // six.
        host.RunFor(3f);
        Assert.True(source.IsPlaying);
        Assert.True(host.Sounds()!.IsClipPlaying("Audio/ballKicked"));
        Assert.True(Assert.Single(host.SoundsStarted()).Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(host.Sounds()!.IsClipPlaying("Audio/ballKicked"));
    }

    [Fact]
    public void TurningLoopOffLetsTheCurrentPassFinish()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Loop = true;
        source.Play();
        host.RunFor(1.2f); // third pass, 0.2 s in

        // The third pass is 0.2 s in. Another 0.25 s brings it to 0.45 s, still playing, and 0.1 s
        // more takes it past its end at 0.5 s.
        source.Loop = false;
        host.RunFor(0.25f);
        Assert.True(source.IsPlaying);
        host.RunFor(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingAgainCutsOffTheSoundAlreadyPlaying()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Play();
        host.RunFor(0.3f);
        source.Play();

        // Both starts stay in the list, but only the second sound is still playing.
        Assert.Equal(2, host.Sounds()!.CountStarted("Audio/ballKicked"));
        Assert.Equal(1, host.Sounds()!.PlayingCount);
        // At 0.6 s in all, the first sound would have ended at 0.5 s; the second is only 0.3 s in.
        host.RunFor(0.3f);
        Assert.True(source.IsPlaying); // the second one runs its full length
    }

    [Fact]
    public void WithoutAClipNothingIsHeardAndWhatPlayedStops()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Play();
        // Taking the clip away stops the sound at once, without a call to Stop or a step.
        source.Clip = null;
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.Single(host.SoundsStarted());
        Assert.Equal(0, host.Sounds()!.PlayingCount);
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheSoundAndAnInactiveSourceStaysSilent()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Loop = true;
        source.Play();

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Sounds()!.PlayingCount);

        // Two calls on the inactive source start nothing and log the warning once, not once per
        // call.
        source.Play();
        source.Play();
        Assert.Single(host.SoundsStarted());
        Assert.Single(host.LogLines, l => l.Text.Contains("while disabled", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayOnEnableStartsTheClipEachTimeTheSourceIsEnabled()
    {
        using var host = new HeadlessHost();
        // The object is created inactive so that the clip and PlayOnEnable are set before the
        // source is first enabled.
        var obj = host.Scene.CreateObject("crowd", null, active: false);
        var source = obj.Add<AudioSource>();
        source.Clip = Kick;
        source.PlayOnEnable = true;
        Assert.Empty(host.SoundsStarted());

        obj.SetActive(true);
        source.Enabled = false;
        source.Enabled = true;

        // One start comes from activating the object and one from enabling the source again;
        // disabling it adds none.
        Assert.Equal(2, host.SoundsStarted().Count);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Finite values are clamped to 0..1, while NaN and infinity are ignored and leave the earlier
    /// 0.8 in place.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0.8f)]
    [InlineData(float.PositiveInfinity, 0.8f)]
    public void VolumeIsKeptWithinZeroAndOneAndReachesAPlayingSound(float asked, float expected)
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick, volume: 0.8f);
        source.Loop = true;
        source.Play();
        var voices = host.Sounds()!;

        source.Volume = asked;

        Assert.Equal(expected, source.Volume);
        // The started entry keeps the volume the sound began with; the change shows only in the
        // volume of the live sound.
        Assert.Equal(0.8f, voices.Started[0].Volume);
        Assert.Equal(expected, voices.VolumeOf(1));
        host.Step();
        // A second start must carry the changed volume from its first moment.
        source.Play();
        Assert.Equal(expected, voices.Started[1].Volume);
    }

    [Fact]
    public void AHostGivenARealBackendPlaysThroughIt()
    {
        var backend = new RecordingAudioBackend();
        using var host = new HeadlessHost(new HostOptions { AudioBackend = backend, RethrowFaults = true });
        var source = MakeSource(host, Kick);
        host.Step();
        source.Play();

        // The host uses the given backend itself, so starts and playing time are both read from
        // that instance.
        Assert.Same(backend, host.Sounds());
        Assert.Equal(host.Scene.Clock.FrameCount, Assert.Single(backend.Started).Frame);
        host.RunFor(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OnceTheAudioSystemIsClosedSourcesAreSilent()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(host, Kick);
        source.Loop = true;
        source.Play();

        // Closing the system stops the loop, and a later Play neither throws nor adds a second
        // start.
        host.Scene.GetSystem<AudioSystem>()!.Dispose();
        source.Play();
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.Single(host.SoundsStarted());
    }

    private static AudioSource MakeSource(HeadlessHost host, AudioClip clip, float volume = 1f)
    {
        var source = host.Scene.CreateObject("speaker").Add<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
