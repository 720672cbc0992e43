namespace Kelvaron.Engine.Scenes;

/// <summary>Resources by path from the content folder of <see cref="SceneRuntime.Current"/>; see <see cref="ResourceStore"/>.</summary>
public static class Resources
{
    /// <summary>"Pref/UI/SetPanel" as a template <see cref="SceneObject"/>, "UIPanelType" as a <see cref="TextAsset"/>, "Audio/Sound_Click" as an <see cref="AudioClipAsset"/>; null when missing.</summary>
    public static T? Load<T>(string path) where T : class => SceneRuntime.Current.Resources.Load<T>(path);

    public static object? Load(string path, Type type) => SceneRuntime.Current.Resources.Load(path, type);
}
