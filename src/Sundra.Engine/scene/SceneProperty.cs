namespace Sundra.Engine.Scene;

/// <summary>A key of a scene file object, with where the key itself stands.</summary>
internal sealed record SceneProperty(string Key, int Line, int Column, SceneNode Value);
