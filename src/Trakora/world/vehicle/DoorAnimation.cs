using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Tweens;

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
    public string openClip = "开门", closeClip = "关门", openBagageClip = "开门", closeBagageClip = "关门";
    public List<Door> doors = new();

    /// <summary>Plays a door clip by name (the sound manager sets it); the default only logs.</summary>
    public static Action<string, float>? PlayClip;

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

    private static void Sound(string clip, float volume, float delay)
    {
        if (PlayClip is { } p) Tweening.DelayedCall(delay, () => p(clip, volume));
    }
}
