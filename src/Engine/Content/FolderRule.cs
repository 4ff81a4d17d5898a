namespace Engine.Content;

/// <summary>
/// A rule over the whole content folder, run by the content check only (<see cref="ContentCheck.Run"/>) after every
/// file was checked: that the files a game needs are there. Registered with <see cref="ContentService.AddFolderRule"/>.
/// </summary>
public delegate void FolderRule(ContentService content, List<ContentError> problems);
