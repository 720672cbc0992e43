namespace Kelvaron.Engine.Audio;

/// <summary>The voice bookkeeping both backends share: handles with generations, the per-clip voice cap (a start
/// beyond it takes over the clip's oldest voice), and each voice's position in its clip, advanced by real time × pitch.</summary>
public sealed class VoiceTable
{
    public struct Voice
    {
        public int Clip;
        /// <summary>Which of the clip's device voices (sound aliases) this one uses: 0 to the cap − 1.</summary>
        public int ClipSlot;
        public int Generation;
        public bool Alive;
        public bool Paused;
        public bool Loop;
        public float Length;
        public float Pitch;
        public double Time;
        public long Order;
    }

    private Voice[] _voices = new Voice[32];
    private int _used;
    private long _order;
    private readonly Stack<int> _free = new();

    public int AliveCount { get; private set; }

    /// <summary>Slots ever used; live voices are among 0 to this − 1.</summary>
    public int SlotCount => _used;

    public ref Voice this[int slot] => ref _voices[slot];

    /// <summary>Registers a new voice of <paramref name="clip"/>. When the clip already has <paramref name="capPerClip"/>
    /// live voices, its oldest one is ended and the new voice takes over its device voice (<paramref name="clipSlot"/>).</summary>
    public VoiceHandle Start(AudioClip clip, in VoiceSettings settings, int capPerClip, out int clipSlot)
    {
        clipSlot = FreeClipSlot(clip.Handle, capPerClip, out int oldest);
        if (clipSlot < 0)
        {
            clipSlot = _voices[oldest].ClipSlot;
            End(oldest);
        }

        int slot = _free.Count > 0 ? _free.Pop() : NewSlot();
        ref var v = ref _voices[slot];
        int generation = v.Generation + 1;
        v = new Voice
        {
            Clip = clip.Handle,
            ClipSlot = clipSlot,
            Generation = generation,
            Alive = true,
            Loop = settings.Loop,
            Length = clip.Length,
            Pitch = AudioLimits.Pitch(settings.Pitch),
            Order = ++_order,
        };
        AliveCount++;
        return new VoiceHandle(slot, generation);
    }

    /// <summary>The slot of a live voice, or −1 for a handle whose voice has gone.</summary>
    public int Find(VoiceHandle handle)
    {
        int s = handle.Slot;
        if (handle.IsNone || (uint)s >= (uint)_used) return -1;
        ref var v = ref _voices[s];
        return v.Alive && v.Generation == handle.Generation ? s : -1;
    }

    public void End(int slot)
    {
        ref var v = ref _voices[slot];
        if (!v.Alive) return;
        v.Alive = false;
        v.Paused = false;
        AliveCount--;
        _free.Push(slot);
    }

    /// <summary>Moves every playing voice on by <paramref name="realDeltaTime"/> × its pitch. With
    /// <paramref name="endAtLength"/> a voice that is not looping ends when it reaches its clip's length (a device
    /// backend passes false and ends voices when the device says they are done).</summary>
    public void Advance(double realDeltaTime, bool endAtLength)
    {
        if (!(realDeltaTime > 0)) return;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Alive || v.Paused) continue;
            v.Time += realDeltaTime * v.Pitch;
            if (v.Time < v.Length) continue;
            if (v.Loop)
            {
                v.Time = v.Length > 0 ? v.Time % v.Length : 0;
            }
            else if (endAtLength)
            {
                v.Time = v.Length;
                End(i);
            }
            else
            {
                v.Time = v.Length;
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> with the slot of every live voice of a clip.</summary>
    public void ForEachOfClip(int clipHandle, Action<int> action)
    {
        for (int i = 0; i < _used; i++)
            if (_voices[i].Alive && _voices[i].Clip == clipHandle) action(i);
    }

    private int FreeClipSlot(int clip, int cap, out int oldest)
    {
        oldest = -1;
        ulong taken = 0;
        long oldestOrder = long.MaxValue;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Alive || v.Clip != clip) continue;
            taken |= 1UL << v.ClipSlot;
            if (v.Order < oldestOrder)
            {
                oldestOrder = v.Order;
                oldest = i;
            }
        }
        for (int k = 0; k < cap && k < 64; k++)
            if ((taken & (1UL << k)) == 0) return k;
        return -1;
    }

    private int NewSlot()
    {
        if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        return _used++;
    }
}
