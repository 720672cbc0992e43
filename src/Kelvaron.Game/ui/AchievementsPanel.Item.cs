using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Sits on a row of the achievements list, which is made from a template of its own, and hands its buttons'
/// presses to the open <see cref="AchievementsPanel"/>.
/// </summary>
public sealed class AchievementsItem : SceneScript
{
    public void Btn_get(Transform target) => AchievementsPanel.Instance?.Btn_get(target);

    public void Btn_get2(Transform target) => AchievementsPanel.Instance?.Btn_get2(target);
}
