using Engine;
using Engine.Audio;
using Game.Util;

namespace UI;

/// <summary>
/// The music: the first instance survives scene changes and plays the clip set on its source; later
/// instances remove themselves. The match screens switch between the countdown jingle, the match loop
/// and the menu loop.
/// </summary>
public sealed class BackgroundSound : Component
{
    private AudioSource? _audioSource;

    public AudioClip? DefaultClip { get; set; }

    public AudioClip? GameplayClip { get; set; }

    public AudioClip? GameStartClip { get; set; }

    /// <summary>The surviving instance of the running client, if any.</summary>
    public static BackgroundSound? Instance => LiveInstance.Of<BackgroundSound>();

    public AudioSource? Source => _audioSource;

    public static void SetGameStartOnCurrent() => Instance?.SetGameStart();

    public static void SetGameplayOnCurrent() => Instance?.SetGameplay();

    public static void ResetGameplayOnCurrent() => Instance?.ResetGameplay();

    public void SetGameStart()
    {
        if (_audioSource is null)
        {
            return;
        }

        _audioSource.Stop();
        _audioSource.PlayOneShot(GameStartClip);
    }

    public void SetGameplay() => Switch(GameplayClip);

    public void ResetGameplay() => Switch(DefaultClip);

    protected override void Awake()
    {
        if (LiveInstance.Other(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
        _audioSource = GetComponent<AudioSource>();
        if (_audioSource is { Clip: not null })
        {
            _audioSource.Play();
        }
    }

    // The clips stay loaded: they are shared by every match of the session, and an unloaded clip plays silent.
    private void Switch(AudioClip? clip)
    {
        if (_audioSource is null)
        {
            return;
        }

        _audioSource.Stop();
        _audioSource.Clip = clip;
        _audioSource.Loop = true;
        if (clip is not null)
        {
            _audioSource.Play();
        }
    }
}
