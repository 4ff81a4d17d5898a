namespace Zelvo.Ecs;

/// <summary>Operation on a component slot, read and written in place.</summary>
/// <typeparam name="T">Component type.</typeparam>
/// <param name="comp">The slot.</param>
public delegate void RefAction<T>(ref T comp);
