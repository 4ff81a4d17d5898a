namespace Engine.Input;

/// <summary>One recorded frame: its time and its run of changes in <see cref="InputRecording.changes"/>.</summary>
internal readonly record struct InputFrame(float DeltaTime, int First, int Count);
