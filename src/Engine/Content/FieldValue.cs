namespace Engine.Content;

/// <summary>A field and the value a file gives it.</summary>
internal readonly record struct FieldValue(AuthoredField Field, ValueNode Value);
