using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop.Audio;

/// <summary>Fills the output with the game's sound: the mixer of the playing sources on the desktop.</summary>
public interface IAudioRenderer
{
    /// <summary>Writes <c>interleavedStereo.Length / 2</c> frames (left, right, left, …) at the sample rate; silence is zeros.</summary>
    void Render(Span<float> interleavedStereo, int sampleRate);
}

/// <summary>Renders silence: the output's source until a mixer is connected.</summary>
public sealed class SilentAudioRenderer : IAudioRenderer
{
    public static readonly SilentAudioRenderer Instance = new();
    public void Render(Span<float> interleavedStereo, int sampleRate) => interleavedStereo.Clear();
}

/// <summary>What the video player needs of the sound output: its soundtrack takes the game's place while it plays.</summary>
internal interface ISoundtrackOutput
{
    /// <summary>True when sound reaches a device; a soundtrack is not decoded otherwise.</summary>
    bool Ready { get; }
    IAudioRenderer? Override { get; set; }
    /// <summary>Tops the stream up; the player's own loop calls it as the game's loop would.</summary>
    void Pump();
}

/// <summary>The engine's mixer as the output's source: what the game's audio sources say is playing.</summary>
public sealed class MixerAudioRenderer : IAudioRenderer
{
    readonly AudioMixer mixer;
    public MixerAudioRenderer(AudioMixer mixer) => this.mixer = mixer;
    public void Render(Span<float> interleavedStereo, int sampleRate) => mixer.Render(interleavedStereo, sampleRate);
}

/// <summary>
/// The one output stream (48 kHz stereo float) that everything audible goes through. It is topped up from the main
/// thread once a frame, so the renderer never runs concurrently with the game. With no sound device the game goes
/// on exactly the same, silent.
/// </summary>
internal sealed unsafe class AudioOutput : ISoundtrackOutput, IDisposable
{
    public const int SampleRate = 48000;
    /// <summary>Frames per half of Raylib's double buffer: about 21 ms, so a refill per 60 Hz frame keeps it fed.</summary>
    public const int FramesPerBuffer = 1024;

    readonly float[] buffer = new float[FramesPerBuffer * 2];
    readonly IDiagnosticLog log;
    AudioStream stream;

    public AudioOutput(IDiagnosticLog log, bool muted, IAudioRenderer? renderer = null)
    {
        this.log = log;
        Muted = muted;
        Renderer = renderer ?? SilentAudioRenderer.Instance;
        QuietAlsa.Install();
        RaylibLog.Quiet = true;
        try { Raylib.InitAudioDevice(); }
        finally { RaylibLog.Quiet = false; }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no sound device: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        Ready = true;
    }

    /// <summary>True when a sound device is open and the stream plays.</summary>
    public bool Ready { get; private set; }
    public bool Muted { get; set; }
    public IAudioRenderer Renderer { get; set; }
    /// <summary>Takes the place of <see cref="Renderer"/> while set (the intro video's soundtrack).</summary>
    public IAudioRenderer? Override { get; set; }

    /// <summary>Refills whichever halves of the stream have been played.</summary>
    public void Pump()
    {
        if (!Ready) return;
        // Two halves at most can be waiting; more would mean Raylib reports a buffer it has not given back.
        for (var guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            try { (Override ?? Renderer).Render(buffer, SampleRate); }
            catch (Exception e)
            {
                Array.Clear(buffer);
                log.Error($"audio rendering failed, the output goes silent: {e.Message}");
                Renderer = SilentAudioRenderer.Instance;
                Override = null;
            }
            if (Muted) Array.Clear(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Ready = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// ALSA prints its own complaints straight to the terminal when there is no sound card; a silent error handler keeps
/// the terminal for what helps (the log already says the game runs silent).
/// </summary>
internal static unsafe class QuietAlsa
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Ignore);
    }

    // ALSA's handler is variadic; taking only the fixed arguments is sound under the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
