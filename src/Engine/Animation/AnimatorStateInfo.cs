namespace Engine.Animation;

/// <summary>What an animator layer plays now. A value copy: read it again after the next frame.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? name;

    internal AnimatorStateInfo(string? name, int hash, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name;
        ShortNameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name (0 when nothing plays).</summary>
    public int ShortNameHash { get; }

    /// <summary>Same as <see cref="ShortNameHash"/>: states have no folders here.</summary>
    public int FullPathHash => ShortNameHash;

    /// <summary>Time in the state in runs of its clip: 0.5 halfway through the first run, 1.5 halfway through the second.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one run of the clip.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>True when the state's name is <paramref name="stateName"/> (compared as text).</summary>
    public bool IsName(string stateName) => name is not null && string.Equals(name, stateName, StringComparison.Ordinal);

    public override string ToString() => name is null ? "(no state)" : $"{name} at {NormalizedTime:0.###}";
}
