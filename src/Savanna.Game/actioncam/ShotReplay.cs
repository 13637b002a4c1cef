using System.Numerics;

namespace Savanna.Game.actioncam;

/// <summary>
/// One recorded shot, from the trigger pull to the struck animal lying still: per sample the real time,
/// the bullet, the player's view, the action camera and the animal with the pose of each of its parts.
/// Every array is made once at its full size, so recording into a replay allocates nothing.
/// </summary>
public sealed class ShotReplay
{
    /// <summary>Samples a replay holds: eight seconds at the recording rate.</summary>
    public const int MaxSamples = 240;

    /// <summary>Parts of an animal whose pose is kept; parts beyond stay at their rest pose.</summary>
    public const int MaxParts = 48;

    /// <summary>Longest text (animal and part names) a replay keeps.</summary>
    public const int MaxName = 64;

    /// <summary>A name for the list and the file: the shelf's number of this replay.</summary>
    public int Id;

    /// <summary>Shop number of the gun.</summary>
    public int Gun;

    /// <summary>Game mode of the level.</summary>
    public int Mode;

    /// <summary>Level number, 0 to 29.</summary>
    public int Level;

    /// <summary>The kind of animal struck ("Zebra").</summary>
    public string Animal = "";

    /// <summary>Distance of the kill, metres.</summary>
    public float Distance;

    /// <summary>When the shot was kept, seconds since 1970 UTC.</summary>
    public long Date;

    /// <summary>The level's wind, metres per second squared.</summary>
    public Vector3 Wind;

    /// <summary>Samples recorded.</summary>
    public int Count;

    /// <summary>Parts whose pose each sample carries.</summary>
    public int PartCount;

    /// <summary>The parts' names and, for each, the index of its parent part (-1 for the animal's root).</summary>
    public readonly string[] PartNames = new string[MaxParts];
    public readonly int[] PartParents = new int[MaxParts];

    public readonly float[] Time = new float[MaxSamples];
    public readonly float[] TimeScale = new float[MaxSamples];
    public readonly Vector3[] Bullet = new Vector3[MaxSamples];
    public readonly bool[] BulletShown = new bool[MaxSamples];
    public readonly Vector3[] EyePosition = new Vector3[MaxSamples];
    public readonly Quaternion[] EyeRotation = new Quaternion[MaxSamples];
    public readonly float[] EyeFov = new float[MaxSamples];
    public readonly Vector3[] CameraPosition = new Vector3[MaxSamples];
    public readonly Quaternion[] CameraRotation = new Quaternion[MaxSamples];
    public readonly float[] CameraFov = new float[MaxSamples];
    public readonly bool[] CameraOn = new bool[MaxSamples];
    public readonly Vector3[] AnimalPosition = new Vector3[MaxSamples];
    public readonly Quaternion[] AnimalRotation = new Quaternion[MaxSamples];
    public readonly bool[] Dead = new bool[MaxSamples];

    /// <summary>Each part's local position and rotation, sample after sample (<see cref="MaxParts"/> slots a sample).</summary>
    public readonly Vector3[] PartPosition = new Vector3[MaxSamples * MaxParts];
    public readonly Quaternion[] PartRotation = new Quaternion[MaxSamples * MaxParts];

    public ShotReplay()
    {
        Array.Fill(PartNames, "");
    }

    /// <summary>Real seconds the replay lasts.</summary>
    public float Duration => Count > 0 ? Time[Count - 1] : 0f;

    /// <summary>Empties the replay for a new recording; the arrays stay.</summary>
    public void Clear()
    {
        Count = 0;
        PartCount = 0;
        Animal = "";
        Distance = 0f;
        Id = 0;
    }

    /// <summary>The sample at or before <paramref name="t"/> and the share of the way to the next one.</summary>
    public int SampleAt(float t, out float blend)
    {
        blend = 0f;
        if (Count <= 1 || t <= Time[0]) return 0;
        if (t >= Time[Count - 1]) return Count - 1;
        int lo = 0, hi = Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Time[mid] <= t) lo = mid;
            else hi = mid;
        }
        float span = Time[hi] - Time[lo];
        blend = span > 0f ? (t - Time[lo]) / span : 0f;
        return lo;
    }

    /// <summary>The bullet's position at <paramref name="t"/>, between the samples around it.</summary>
    public Vector3 BulletAt(float t)
    {
        int i = SampleAt(t, out float k);
        return i + 1 < Count ? Vector3.Lerp(Bullet[i], Bullet[i + 1], k) : Bullet[i];
    }
}
