namespace Balldrop.Engine;

/// <summary>A sound in memory: PCM samples from -1 to 1, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    /// <summary>Wraps samples.</summary>
    public AudioClip(float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The samples, -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => Samples.Length / (float)(SampleRate * Channels);
}
