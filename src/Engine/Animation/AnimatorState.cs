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

    /// <summary>
    /// Seconds over which the bones glide from the pose they had when this state began into the state's clip (0: at
    /// once). Bones the previous state posed and this one does not glide back to their rest pose over the same time.
    /// </summary>
    public float blendIn;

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
