namespace Filibuster.Content.Audio;

/// <summary>
/// Stands in for the engine's clip until the audio layer lands: the same factory and members, so switching is a
/// matter of deleting this file and importing Filibuster.Platform.Audio.
/// </summary>
public sealed class AudioClip
{
    readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        length = (float)((double)samples / frequency);
    }

    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samples { get; }
    public float length { get; }
    public ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency);
}
