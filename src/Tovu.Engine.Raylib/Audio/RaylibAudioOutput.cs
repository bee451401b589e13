using Tovu.Engine.Audio;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Voices on the desktop's sound device. Each clip is uploaded once, on its first play; up to
/// <see cref="VoicesPerClip"/> copies of one clip sound at once (a further play takes over the
/// clip's oldest voice). Looping voices are restarted by <see cref="Update"/>, which the platform
/// calls every frame. Without a sound device <see cref="IsReady"/> is false and every call does
/// nothing: the game runs silent.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 6;
    const int SlotBits = 12;
    const int SlotMask = (1 << SlotBits) - 1;
    const int MaxSlots = 1 << SlotBits;

    struct Slot
    {
        public int Sound;
        public int Generation;
        public bool Busy;
        public bool Loop;
        public long Started;
    }

    readonly ISoundDevice _device;
    readonly Dictionary<AudioClip, List<int>> _slotsOfClip = new(ReferenceEqualityComparer.Instance);
    Slot[] _slots = new Slot[16];
    int _slotCount;
    long _playCount;

    /// <summary>Opens the system's default sound device.</summary>
    public RaylibAudioOutput() : this(new RaylibSoundDevice()) { }

    internal RaylibAudioOutput(ISoundDevice device) => _device = device;

    public bool IsReady => _device.IsReady;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_device.IsReady || clip.samples.Length == 0) return -1;
        var index = FreeSlotFor(clip);
        if (index < 0) return -1;
        ref var s = ref _slots[index];
        s.Generation = (s.Generation + 1) & (int.MaxValue >> SlotBits);
        s.Busy = true;
        s.Loop = loop;
        s.Started = ++_playCount;
        _device.SetVolume(s.Sound, Math.Clamp(volume, 0f, 1f));
        _device.Play(s.Sound);
        return (s.Generation << SlotBits) | index;
    }

    /// <summary>A slot of the clip that is not sounding, a new alias, or the clip's oldest voice.</summary>
    int FreeSlotFor(AudioClip clip)
    {
        if (!_slotsOfClip.TryGetValue(clip, out var slots))
        {
            var sound = _device.Load(clip);
            if (sound < 0) return -1;
            slots = new List<int>(VoicesPerClip);
            _slotsOfClip.Add(clip, slots);
            slots.Add(NewSlot(sound));
            return slots[0];
        }
        var oldest = slots[0];
        foreach (var i in slots)
        {
            if (!Sounding(i)) return i;
            if (_slots[i].Started < _slots[oldest].Started) oldest = i;
        }
        if (slots.Count < VoicesPerClip && _slotCount < MaxSlots)
        {
            var alias = _device.Alias(_slots[slots[0]].Sound);
            if (alias >= 0)
            {
                var i = NewSlot(alias);
                slots.Add(i);
                return i;
            }
        }
        return oldest;
    }

    int NewSlot(int sound)
    {
        if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_slotCount] = new Slot { Sound = sound };
        return _slotCount++;
    }

    bool Sounding(int i) => _slots[i].Busy && (_slots[i].Loop || _device.IsPlaying(_slots[i].Sound));

    /// <summary>The slot of a voice id while that voice owns it, else -1.</summary>
    int SlotOf(int voice)
    {
        if (voice < 0) return -1;
        var i = voice & SlotMask;
        if (i >= _slotCount || _slots[i].Generation != voice >> SlotBits || !_slots[i].Busy) return -1;
        return i;
    }

    public void Stop(int voice)
    {
        var i = SlotOf(voice);
        if (i < 0) return;
        _slots[i].Busy = false;
        _device.Stop(_slots[i].Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        var i = SlotOf(voice);
        if (i >= 0) _device.SetVolume(_slots[i].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        var i = SlotOf(voice);
        return i >= 0 && Sounding(i);
    }

    /// <summary>Restarts looping voices whose clip has played to its end.</summary>
    public void Update()
    {
        for (var i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.Busy && s.Loop && !_device.IsPlaying(s.Sound)) _device.Play(s.Sound);
        }
    }

    public void Dispose() => _device.Dispose();
}
