namespace ZelvoLib;

/// <summary>Three-valued logic: yes, no, or not decided.</summary>
public enum ZelTrilean
{
    False = -1,
    None = 0,
    True = 1,
}
