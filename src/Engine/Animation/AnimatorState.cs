namespace Engine.Animation;

/// <summary>A named state of an <see cref="AnimatorController"/>: the clip it plays and where it goes when the clip ends.</summary>
public sealed class AnimatorState
{
    public string name = "";

    public AnimationClip clip = new();

    /// <summary>Playback speed factor of this state.</summary>
    public float speed = 1f;

    /// <summary>State entered when a non-looping clip has run once (null: hold the last pose).</summary>
    public string? next;

    private string? hashedName;
    private int hash;

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="name"/>.</summary>
    public int NameHash
    {
        get
        {
            if (!ReferenceEquals(hashedName, name))
            {
                hash = Animator.StringToHash(name);
                hashedName = name;
            }
            return hash;
        }
    }
}
