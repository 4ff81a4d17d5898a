namespace Engine.Rendering;

/// <summary>An item of a <see cref="LiveList{T}"/>: remembers its own position so removal needs no search.</summary>
internal interface ILiveListItem
{
    int LiveSlot { get; set; }
}
