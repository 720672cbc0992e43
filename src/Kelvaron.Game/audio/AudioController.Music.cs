using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game;

public sealed partial class AudioController
{
    // The volume fade of the music (a fade-in or a BGMSetVolume fade) follows whichever voice is current, so a
    // playlist keeps fading across its tracks; every stop of the music ends it.
    private Tween _bgmFade;

    // The fade-out of BGMStop belongs to the voice it stops.
    private Tween _bgmStopFade;

    /// <summary>The music voice's volume; 0 without one, and setting it without one does nothing.</summary>
    public float BGMVolume
    {
        get => BGMAudioSource is { IsDestroyed: false } source ? source.Volume : 0f;
        set
        {
            if (BGMAudioSource is { IsDestroyed: false } source) source.Volume = value;
        }
    }

    /// <summary>Replaces the music at once with <paramref name="bgmname"/>, looping, rising from silence over <paramref name="fadeIn"/> seconds when that is above 0.</summary>
    public void BGMPlay(string bgmname, float volume, float fadeIn)
    {
        BGMStop(0f);
        if (string.IsNullOrEmpty(bgmname)) return;
        var clip = GetResAudioClip(bgmname);
        if (clip is null) return;
        StartMusicVoice(clip, "LoopSound", loop: true, volume);
        if (fadeIn > 0f) FadeMusicIn(volume, fadeIn);
    }

    /// <summary>
    /// Plays the tracks one after another, <paramref name="Gap"/> seconds apart, after <paramref name="delay"/>
    /// seconds. Track i loops when <paramref name="Loop"/> is i + 1; with <paramref name="Loop"/> = −1 the whole
    /// list repeats. Tracks without a clip are skipped.
    /// </summary>
    public void BGMPlay(string[] bgmname, float volume, float fadeIn, int Loop, float Gap, float delay)
    {
        BGMStop(0f);
        if (bgmname is null || bgmname.Length == 0) return;
        if (bgmname.Length == 1)
        {
            BGMPlay(bgmname[0], volume, fadeIn);
            return;
        }

        var sequence = Tweener.Sequence().Pause().SetUpdate(true);
        float t = 0f;
        int tracks = 0;
        for (int i = 0; i < bgmname.Length; i++)
        {
            var clip = GetResAudioClip(bgmname[i]);
            if (clip is null) continue;
            bool loop = Loop == i + 1;
            sequence.AppendInterval(t);
            sequence.AppendCallback(() => StartMusicVoice(clip, loop ? "LoopSound" : "BGMSound", loop, MusicSwitchedOn ? volume : 0f));
            if (Gap > 0f) sequence.AppendInterval(Gap);
            t = clip.Length;
            tracks++;
        }
        if (tracks == 0)
        {
            sequence.Kill();
            return;
        }
        if (Loop == -1)
        {
            sequence.AppendInterval(t);
            // A timeline of no length would start its tracks again at every frame.
            if (sequence.Duration > 0f) sequence.SetLoops(-1);
        }
        if (delay > 0f) sequence.SetDelay(delay);
        sequence.Play();
        BGMSequence = sequence;

        if (fadeIn > 0f) FadeMusicIn(volume, fadeIn);
    }

    /// <summary>Stops the music (and the playlist), fading over <paramref name="fadeOut"/> seconds of real time when that is above 0.</summary>
    public void BGMStop(float fadeOut)
    {
        // A playlist still in its start delay has no voice yet; stopping the music ends it and its fade too.
        KillSequence();
        _bgmFade.Kill();
        if (BGMAudioSource is not { IsDestroyed: false } source) return;
        if (fadeOut <= 0f)
        {
            DropMusicVoice();
            return;
        }
        _bgmStopFade.Kill();
        _bgmStopFade = Fade(source, 0f, fadeOut)
            .OnUpdate(() =>
            {
                if (!MusicSwitchedOn && !source.IsDestroyed) source.Volume = 0f;
            })
            .OnComplete(() =>
            {
                if (ReferenceEquals(BGMAudioSource, source)) BGMAudioSource = null;
                if (!source.IsDestroyed) DestroyVoice(source.SceneObject);
            });
    }

    /// <summary>Sets the music volume at once, or over <paramref name="fade"/> seconds of real time after <paramref name="dtime"/> seconds. The music switch is not consulted.</summary>
    public void BGMSetVolume(float volume, float fade, float dtime)
    {
        if (applicationIsQuitting || this.IsNullOrDestroyed()) return;
        // The newest request wins over a fade still under way.
        _bgmFade.Kill();
        if (fade <= 0f)
        {
            BGMVolume = volume;
            return;
        }
        _bgmFade = Tweener.To(() => BGMVolume, v => BGMVolume = v, volume, fade)
            .SetEase(Ease.Linear)
            .SetDelay(dtime)
            .SetUpdate(true);
    }

    public void BGMPause()
    {
        if (BGMAudioSource is not { IsDestroyed: false } source) return;
        BGMSequence?.Pause();
        source.Pause();
    }

    /// <summary>Resumes paused music where it stopped, its playlist with it; music that has ended starts again from its beginning.</summary>
    public void BGMReplay()
    {
        if (BGMAudioSource is not { IsDestroyed: false } source) return;
        if (source.IsPaused) source.UnPause();
        else if (!source.IsPlaying) source.Play();
        BGMSequence?.Play();
    }

    /// <summary>The one music voice: any previous one goes first, the playlist (if any) runs on.</summary>
    private void StartMusicVoice(AudioClip clip, string name, bool loop, float volume)
    {
        DropMusicVoice();
        var source = CreateVoice(name, clip, loop, pitch: 1f);
        source.Volume = volume;
        source.Play();
        BGMAudioSource = source;
    }

    private void DropMusicVoice()
    {
        _bgmStopFade.Kill();
        if (BGMAudioSource is { } source && !source.IsDestroyed) DestroyVoice(source.SceneObject);
        BGMAudioSource = null;
    }

    /// <summary>From silence to <paramref name="volume"/> in real time, held silent at every step while music is switched off.</summary>
    private void FadeMusicIn(float volume, float seconds)
    {
        BGMVolume = 0f;
        _bgmFade.Kill();
        _bgmFade = Tweener.To(() => BGMVolume, v => BGMVolume = v, volume, seconds)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnUpdate(() =>
            {
                if (!MusicSwitchedOn) BGMVolume = 0f;
            });
    }

    private void KillSequence()
    {
        BGMSequence?.Kill();
        BGMSequence = null;
    }
}
