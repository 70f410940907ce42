namespace Engine.Audio;

/// <summary>A sound. <see cref="Handle"/> is the audio device's own data.</summary>
public sealed class AudioClip(string name, float length, int frequency = 44100, int channels = 1, object? handle = null)
{
    public string Name { get; } = name;

    /// <summary>Duration in seconds.</summary>
    public float Length { get; } = length;

    public int Frequency { get; } = frequency;

    public int Channels { get; } = channels;

    public object? Handle { get; set; } = handle;

    /// <summary>True after <see cref="UnloadAudioData"/>; playing it again is silent.</summary>
    public bool IsUnloaded { get; private set; }

    internal IAudioDevice? Device { get; set; }

    /// <summary>Releases the device's sample data of this clip.</summary>
    public void UnloadAudioData()
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        Device?.UnloadClip(this);
    }

    public override string ToString() => Name;
}
