namespace Orvalen.Engine;

/// <summary>
/// Owns the audio device and advances every voice once per frame. A real device that fails is reported once
/// and replaced by the null device; voices carry over with their loop, volume and playing state.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const string Variable = "ORVALEN_AUDIO";

    private readonly List<AudioChannel> channels = [];
    private IAudioDevice device;
    private bool reported;

    public AudioMixer(IAudioDevice? device = null)
    {
        this.device = device ?? new NullAudioDevice();
    }

    public IAudioDevice Device => device;

    /// <summary>Makes the real device; the desktop host sets it, headless runs leave it null and stay silent.</summary>
    public static Func<IAudioDevice>? RealDeviceFactory { get; set; }

    /// <summary>The host's mixer, made on first use; it advances its voices in phase 5 after the tweens.</summary>
    public static AudioMixer For(GameHost host) => host.GetService(static h =>
    {
        var mixer = new AudioMixer(ChooseDevice(RealDeviceFactory));
        Logger.Log($"audio: using the {mixer.Device.Name} device");
        h.AddPhaseHandler(FramePhase.Tweens, () => mixer.Update(h.Time.UnscaledDeltaTime), order: 30);
        return mixer;
    });

    public bool IsNull => device is NullAudioDevice;

    /// <summary>True when ORVALEN_AUDIO=null asks for silence.</summary>
    public static bool NullRequested => string.Equals(Environment.GetEnvironmentVariable(Variable), "null", StringComparison.OrdinalIgnoreCase);

    /// <summary>Picks the device: the null one when asked, else the factory's, falling back to null when it fails.</summary>
    public static IAudioDevice ChooseDevice(Func<IAudioDevice>? realDevice)
    {
        if (NullRequested || realDevice is null)
            return new NullAudioDevice();
        try
        {
            return realDevice();
        }
        catch (Exception e)
        {
            Logger.Alert($"audio: no sound device ({e.Message}); falling back to the null device");
            return new NullAudioDevice();
        }
    }

    internal void Add(AudioChannel channel) => channels.Add(channel);

    internal void Remove(AudioChannel channel) => channels.Remove(channel);

    /// <summary>Runs a device call; on failure switches to the null device and runs it again there.</summary>
    internal T Guard<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (Exception e) when (!IsNull)
        {
            FallBack(e);
            return call();
        }
    }

    internal void Guard(Action call) => Guard(() =>
    {
        call();
        return true;
    });

    internal IAudioVoice CreateVoice(AudioClip clip) => Guard(() => device.CreateVoice(clip));

    /// <summary>Advances every voice by the unscaled frame time.</summary>
    public void Update(double unscaledSeconds)
    {
        // Guard's steps inlined: a closure per channel per frame would be the frame's only garbage.
        for (var i = 0; i < channels.Count; i++)
        {
            var channel = channels[i];
            try
            {
                channel.Advance(unscaledSeconds);
            }
            catch (Exception e) when (!IsNull)
            {
                FallBack(e);
                channel.Advance(unscaledSeconds);
            }
        }
    }

    private void FallBack(Exception e)
    {
        if (!reported)
        {
            reported = true;
            Logger.Alert($"audio: device \"{device.Name}\" failed ({e.Message}); falling back to the null device");
        }
        var failed = device;
        device = new NullAudioDevice();
        foreach (var channel in channels)
            channel.MoveTo(device);
        try
        {
            failed.Dispose();
        }
        catch (Exception)
        {
            // The device already failed; its clean-up may too.
        }
    }

    public void Dispose()
    {
        foreach (var channel in channels.ToArray())
            channel.Dispose();
        device.Dispose();
    }
}
