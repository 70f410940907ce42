using Engine;
using Engine.Audio;
using Game.Appearance;
using UI;

namespace Game.Menu;

/// <summary>
/// Starts the background music from the menu: loads the game's art and clips (the match needs them next), then
/// makes the music object, which survives scene loads (a later copy removes itself).
/// </summary>
public sealed class MenuMusic : Component
{
    protected override void Start() => _ = Play();

    private async Task Play()
    {
        var art = App.Services.Get<GameplayArt>();
        try
        {
            if (!art.IsLoaded)
            {
                await art.LoadAsync(App);
            }
        }
        catch (Exception ex)
        {
            // Silence, not a broken menu, when the clips cannot be read.
            App.Log.Exception(ex);
            return;
        }

        if (IsDestroyed || BackgroundSound.Instance is { IsDestroyed: false })
        {
            return;
        }

        var music = new GameObject("Background Sound");
        var source = music.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = App.Audio.Mixer.Music;
        source.Loop = true;
        source.Clip = art.Clip("DefaultClip");
        var background = music.AddComponent<BackgroundSound>();
        background.DefaultClip = art.Clip("DefaultClip");
        background.GameplayClip = art.Clip("GameplayClip");
        background.GameStartClip = art.Clip("GameStartClip");
    }
}
