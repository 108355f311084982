using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Tweens;
using Trakora.Foundation.Audio;

namespace Trakora.World.Vehicle;

/// <summary>A vehicle's animated doors and luggage doors: each opens through its poses and closes by playing them back.</summary>
public class DoorAnimation : Behaviour
{
    public enum DoorType { Door = 0, Baggage = 1 }

    public class Door
    {
        public class DoorAnim
        {
            public Vector3 localPosition;
            public Vector3 localEulerAngles;
            public float time;
        }

        public Transform? doorTransform;
        public DoorType doorType;
        public float clipVolume = 1f;
        public string? clipOverrideOpen;
        public float waitForOpenSound;
        public string? clipOverrideClose;
        public float waitForCloseSound;
        public List<DoorAnim> animations = new();
        public Sequence? sequence;
        public bool opened;
    }

    /// <summary>A cockpit's doors play no sounds.</summary>
    public bool isCockpit;
    /// <summary>Door clips by name under "Sounds/Clips/" (a door's override names another).</summary>
    public string openClip = SoundTable.DoorOpen, closeClip = SoundTable.DoorClose, openBagageClip = SoundTable.DoorOpen, closeBagageClip = SoundTable.DoorClose;
    public List<Door> doors = new();
    /// <summary>The vehicle's source the door sounds play on (added when the vehicle is made, unless a cockpit's).</summary>
    public AudioSource? source;

    protected override void Awake()
    {
        if (isCockpit || source is not null) return;
        source = SceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
    }

    public bool ToggleDoor(int index, bool playSound) => Toggle(index, DoorType.Door, playSound);

    public bool ToggleBaggage(bool playSound)
    {
        bool last = false;
        for (int i = 0; i < DoorCount(DoorType.Baggage); i++) last = Toggle(i, DoorType.Baggage, playSound);
        return last;
    }

    public int DoorCount(DoorType type) => doors.Count(d => d.doorType == type);

    /// <summary>Opens or closes the index-th door of a type; true when it starts opening. Refused while it moves.</summary>
    public bool Toggle(int index, DoorType type, bool playSound)
    {
        var door = doors.Where(d => d.doorType == type).ElementAtOrDefault(index);
        if (door is null || door.doorTransform is null) return false;
        bool moving = door.sequence is { IsActive: true, IsPlaying: true, IsComplete: false };
        if (door.opened)
        {
            if (moving) return false;
            if (playSound && !isCockpit)
                Sound(door.clipOverrideClose ?? (type == DoorType.Baggage ? closeBagageClip : closeClip), door.clipVolume, door.waitForCloseSound);
            door.sequence?.PlayBackwards();
            door.opened = false;
            return false;
        }
        if (moving) return false;
        if (playSound && !isCockpit)
            Sound(door.clipOverrideOpen ?? (type == DoorType.Baggage ? openBagageClip : openClip), door.clipVolume, door.waitForOpenSound);
        var seq = Tweening.Sequence();
        seq.SetAutoKill(false);
        foreach (var pose in door.animations)
        {
            seq.Append(door.doorTransform.LocalMoveTo(pose.localPosition, pose.time));
            seq.Join(door.doorTransform.LocalRotateTo(pose.localEulerAngles, pose.time));
        }
        door.sequence?.Kill();
        door.sequence = seq;
        door.opened = true;
        seq.Restart();
        return true;
    }

    /// <summary>Plays a door clip on the vehicle's source after <paramref name="delay"/> seconds (none when the vehicle is gone by then).</summary>
    private void Sound(string clip, float volume, float delay)
    {
        var src = source;
        if (src is null) return;
        var audio = AudioClips.Load(SoundTable.ClipFolder + clip);
        if (audio is null) { Log.Warning($"****door sound {clip} not found"); return; }
        Tweening.DelayedCall(delay, () => { if (src.IsAlive) src.PlayOneShot(audio, volume); }).SetTarget(this);
    }

    protected override void OnDestroy() => Tweening.Kill(this);
}
