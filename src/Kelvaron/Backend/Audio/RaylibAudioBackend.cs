/*
 * Plays audio clips through raylib and keeps track of which voices are sounding. A clip's handle
 * is its index in the clip list, and the voice table maps each voice handle to a slot that names
 * the clip and, for short clips, which of its sounds is used. Methods that take a voice look up
 * that slot first and do nothing, or return false or zero, when the voice is gone. Update has to
 * run regularly: it feeds the streams, restarts looping sounds and ends voices that raylib reports
 * as finished.
 */
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Platform;
using Raylib_cs;

namespace Kelvaron.Backend.Audio;

/// <summary>Sound through raylib's device. Short clips are decoded once and sound as several voices through sound
/// aliases that share the samples (up to <see cref="AudioLimits.MaxVoicesPerClip"/> per clip); long clips are music
/// streams fed every frame. Create it through <see cref="AudioBackends.Open"/>, which first checks a device can exist.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// A stream uses only Music, and a short clip only Voices and AliasCount.
    /// </summary>
    private sealed class ClipEntry(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        /// <summary>
        /// Index 0 holds the loaded sound that owns the samples; the later ones are aliases made by
        /// Alias when first needed.
        /// </summary>
        public Sound[] Voices { get; } = new Sound[AudioLimits.MaxVoicesPerClip];
        /// <summary>
        /// Filled places in Voices, the loaded sound included, so 1 right after loading and 0 for a
        /// stream.
        /// </summary>
        public int AliasCount;
        public Music Music;
        public bool IsStream => Clip.Kind == AudioClipKind.Stream;
    }

    /// <summary>
    /// Indexed by clip handle. An unloaded clip leaves a null behind, because removing it would
    /// shift the handles of the clips after it.
    /// </summary>
    private readonly List<ClipEntry?> _clips = [];
    private readonly VoiceTable _voices = new();
    private float _master = 1f;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default device; null when raylib cannot (the caller falls back to silence).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    /// <summary>
    /// Constant, because TryOpen creates an instance only once raylib reports the device ready.
    /// </summary>
    public bool HasDevice => true;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = AudioLimits.Volume(value);
            Raylib.SetMasterVolume(_master);
        }
    }

    public AudioClip? LoadClip(string path, AudioClipKind kind)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        // The index the entry will get when added; a failed load adds nothing, so the next clip
        // takes the same handle.
        int handle = _clips.Count;
        if (kind == AudioClipKind.Stream)
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) return Failed(path);
            var entry = new ClipEntry(new AudioClip(name, path, Raylib.GetMusicTimeLength(music), kind, handle, this)) { Music = music };
            _clips.Add(entry);
            return entry.Clip;
        }

        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound)) return Failed(path);
        // Frames divided by rate give seconds: 66150 frames at 44100 Hz last 1.5 s. A rate of 0
        // gives length 0 instead of a division by zero.
        float length = sound.Stream.SampleRate > 0 ? (float)((double)sound.FrameCount / sound.Stream.SampleRate) : 0f;
        var e = new ClipEntry(new AudioClip(name, path, length, kind, handle, this));
        e.Voices[0] = sound;
        e.AliasCount = 1;
        _clips.Add(e);
        return e.Clip;
    }

    public void UnloadClip(AudioClip clip)
    {
        var e = Entry(clip);
        if (e is null) return;
        // Must come before the entry is cleared, since StopSlot finds the sound to stop through
        // it.
        _voices.ForEachOfClip(clip.Handle, s => StopSlot(s));
        if (e.IsStream)
        {
            Raylib.UnloadMusicStream(e.Music);
        }
        else
        {
            // Aliases play the samples of Voices[0], so they are released before the sound that
            // owns them.
            for (int i = 1; i < e.AliasCount; i++) Raylib.UnloadSoundAlias(e.Voices[i]);
            Raylib.UnloadSound(e.Voices[0]);
        }
        _clips[clip.Handle] = null;
        clip.MarkUnloaded(this);
    }

    public VoiceHandle Play(AudioClip clip, in VoiceSettings settings)
    {
        var e = Entry(clip);
        if (e is null) return VoiceHandle.None;
        var s = AudioLimits.Clamp(settings);
        // A stream is limited to one voice because its Music has a single playing position;
        // playing it again starts it over.
        var handle = _voices.Start(clip, s, e.IsStream ? 1 : AudioLimits.MaxVoicesPerClip, out int clipSlot);
        if (e.IsStream)
        {
            // By reference, so that Looping is set on the entry's own struct, which Update later
            // passes to raylib, and not on a copy.
            ref var m = ref e.Music;
            Raylib.StopMusicStream(m);
            m.Looping = s.Loop;
            Raylib.SetMusicVolume(m, s.Volume);
            Raylib.SetMusicPitch(m, s.Pitch);
            Raylib.SetMusicPan(m, RaylibPan(s.Pan));
            Raylib.PlayMusicStream(m);
        }
        else
        {
            var sound = Alias(e, clipSlot);
            // The place may have served an earlier voice, whose sound is cut off before the new
            // settings apply.
            Raylib.StopSound(sound);
            Raylib.SetSoundVolume(sound, s.Volume);
            Raylib.SetSoundPitch(sound, s.Pitch);
            Raylib.SetSoundPan(sound, RaylibPan(s.Pan));
            Raylib.PlaySound(sound);
        }
        return handle;
    }

    public void Stop(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s >= 0) StopSlot(s);
    }

    public void Pause(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s < 0 || _voices[s].Paused) return;
        // Update skips paused voices; without the flag it would take the silent sound for a
        // finished one and end or restart it.
        _voices[s].Paused = true;
        // Never null for a live voice: UnloadClip stops a clip's voices before it clears the
        // entry.
        var e = _clips[_voices[s].Clip]!;
        if (e.IsStream) Raylib.PauseMusicStream(e.Music);
        else Raylib.PauseSound(e.Voices[_voices[s].ClipSlot]);
    }

    public void Resume(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s < 0 || !_voices[s].Paused) return;
        _voices[s].Paused = false;
        var e = _clips[_voices[s].Clip]!;
        if (e.IsStream) Raylib.ResumeMusicStream(e.Music);
        else Raylib.ResumeSound(e.Voices[_voices[s].ClipSlot]);
    }

    public bool IsPlaying(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        return s >= 0 && !_voices[s].Paused;
    }

    /// <summary>
    /// Unlike IsPlaying, also true for a paused voice.
    /// </summary>
    public bool IsAlive(VoiceHandle voice) => _voices.Find(voice) >= 0;

    public float GetTime(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s < 0) return 0f;
        var e = _clips[_voices[s].Clip]!;
        // Raylib reports a position for streams only; for a sound the voice table's own time is
        // used, which restarts at 0 with each loop.
        return e.IsStream ? Raylib.GetMusicTimePlayed(e.Music) : (float)_voices[s].Time;
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        int s = _voices.Find(voice);
        if (s < 0) return;
        var e = _clips[_voices[s].Clip]!;
        if (e.IsStream) Raylib.SetMusicVolume(e.Music, AudioLimits.Volume(volume));
        else Raylib.SetSoundVolume(e.Voices[_voices[s].ClipSlot], AudioLimits.Volume(volume));
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        int s = _voices.Find(voice);
        if (s < 0) return;
        float p = AudioLimits.Pitch(pitch);
        _voices[s].Pitch = p;
        var e = _clips[_voices[s].Clip]!;
        if (e.IsStream) Raylib.SetMusicPitch(e.Music, p);
        else Raylib.SetSoundPitch(e.Voices[_voices[s].ClipSlot], p);
    }

    public void SetPan(VoiceHandle voice, float pan)
    {
        int s = _voices.Find(voice);
        if (s < 0) return;
        var e = _clips[_voices[s].Clip]!;
        if (e.IsStream) Raylib.SetMusicPan(e.Music, RaylibPan(AudioLimits.Pan(pan)));
        else Raylib.SetSoundPan(e.Voices[_voices[s].ClipSlot], RaylibPan(AudioLimits.Pan(pan)));
    }

    public void Update(float realDeltaTime)
    {
        // Voices are not ended by clip length here; the loop below asks raylib instead.
        _voices.Advance(realDeltaTime, endAtLength: false);
        for (int s = 0; s < _voices.SlotCount; s++)
        {
            ref var v = ref _voices[s];
            if (!v.Alive || v.Paused) continue;
            var e = _clips[v.Clip]!;
            if (e.IsStream)
            {
                // Refills the stream's buffers; without regular calls the music runs dry.
                Raylib.UpdateMusicStream(e.Music);
                if (!Raylib.IsMusicStreamPlaying(e.Music)) _voices.End(s);
                continue;
            }
            var sound = e.Voices[v.ClipSlot];
            if (Raylib.IsSoundPlaying(sound)) continue;
            if (v.Loop)
            {
                // Sounds have no loop of their own; a restart costs at most one frame of gap. Long loops are streams.
                v.Time = 0;
                Raylib.PlaySound(sound);
            }
            else
            {
                _voices.End(s);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _clips.ToArray())
            if (e is not null) UnloadClip(e.Clip);
        Raylib.CloseAudioDevice();
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float RaylibPan(float pan) => 0.5f - 0.5f * pan;

    /// <summary>
    /// Silences the slot's sound, then frees the slot, in that order because the lookup needs the
    /// slot's clip and place.
    /// </summary>
    private void StopSlot(int s)
    {
        var e = _clips[_voices[s].Clip];
        if (e is not null)
        {
            if (e.IsStream) Raylib.StopMusicStream(e.Music);
            else Raylib.StopSound(e.Voices[_voices[s].ClipSlot]);
        }
        _voices.End(s);
    }

    /// <summary>
    /// Fills the places in order up to the one asked for: with only the loaded sound present, place
    /// 2 creates aliases 1 and 2. The place must be below MaxVoicesPerClip.
    /// </summary>
    private static Sound Alias(ClipEntry e, int clipSlot)
    {
        while (e.AliasCount <= clipSlot) e.Voices[e.AliasCount++] = Raylib.LoadSoundAlias(e.Voices[0]);
        return e.Voices[clipSlot];
    }

    private ClipEntry? Entry(AudioClip clip)
    {
        // The unsigned comparison rejects negative handles too, as they turn into very large
        // numbers.
        if (_disposed || !ReferenceEquals(clip.Owner, this) || !clip.IsLoaded || (uint)clip.Handle >= (uint)_clips.Count) return null;
        var e = _clips[clip.Handle];
        return e is not null && ReferenceEquals(e.Clip, clip) ? e : null;
    }

    private static AudioClip? Failed(string path)
    {
        Log.Error($"audio: cannot load '{path}'");
        return null;
    }
}
