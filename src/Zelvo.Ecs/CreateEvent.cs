namespace Zelvo.Ecs;

/// <summary>A queued event's creator: makes the event's entity in <paramref name="world"/> and returns it.</summary>
/// <param name="world">The world of the manager.</param>
/// <returns>The new event entity.</returns>
public delegate Entity CreateEvent(World world);
