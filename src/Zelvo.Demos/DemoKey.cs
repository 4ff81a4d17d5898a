namespace Zelvo.Demos;

/// <summary>One line of a demo's key list: the key as printed on the keyboard and what it does.</summary>
public readonly record struct DemoKey(string Key, string Action);
