using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    /// <summary>The outside services the director calls; tests put a recording one in its place.</summary>
    internal static ServiceCalls Services { get; set; } = new();

    /// <summary>
    /// The director's calls of the effects, the home panel, the audio, ads, analytics, leaderboards, exit tracking, saving, the loader, the
    /// haptics and the general random source.
    /// </summary>
    internal class ServiceCalls
    {
        public virtual void SoundPlay(string name, float volume, float pitch, float fadeIn) =>
            AudioController.Instance?.SoundPlay(name, volume, pitch, fadeIn);

        public virtual void BGMPlay(string name, float volume, float fadeIn) =>
            AudioController.Instance?.BGMPlay(name, volume, fadeIn);

        public virtual void BGMStop(float fadeOut) => AudioController.Instance?.BGMStop(fadeOut);

        public virtual void ShowAd_Normal(AdServerManager.AdsType type, string placement, bool pause) =>
            AdServerManager.Instance.ShowAd_Normal(type, placement, pause);

        public virtual void ShowBanner() => AdServerManager.Instance.ShowAd_Banner();

        public virtual void HideBanner() => AdServerManager.Instance.HideAd_Banner();

        public virtual void AnalyticsTracking_Level(int scene, int level, bool isWin) =>
            MFireBase.Instance.AnalyticsTracking_Level(scene, level, isWin);

        public virtual void PostScore(int score, string leaderboardId) => MGooglePlay.Instance.PostScore(score, leaderboardId);

        public virtual void TrackExit() => ExitController.Instance.TrackExit();

        public virtual void WriteData() => GameDataManager.Instance.writeData();

        public virtual void LoadMain() => Loader.Load(Loader.Scene.Main, false);

        public virtual void ImpactLight() => Haptics.ImpactLight();

        public virtual void ImpactHeavy() => Haptics.ImpactHeavy();

        /// <summary>Plays effect slot <paramref name="slot"/> (the director's template, or the built-in effect of that number).</summary>
        public virtual void PlayEffect(int slot, Vector3 position, Quaternion rotation, Transform? parent) =>
            EffectSlots.Play(slot, position, rotation, parent);

        public virtual void SetGold(int gold) => CoverPanel.Instance?.SetGold(gold);

        public virtual void SetBarProgress(float fallenRatio) => CoverPanel.Instance?.SetBarProgress(fallenRatio);

        public virtual void UpdateLevel() => CoverPanel.Instance?.UpdateLevel();

        public virtual void CoverMode(bool isInGame) => CoverPanel.Instance?.CoverMode(isInGame);

        /// <summary>The home panel's transform, the parent of the overlays the director opens.</summary>
        public virtual Transform? HomePanel() => CoverPanel.Instance is { IsDestroyed: false } home ? home.Transform : null;

        /// <summary>An integer draw of the general random source, the upper bound excluded.</summary>
        public virtual int Range(int min, int max) => RandomSource.Range(min, max);

        /// <summary>A float draw of the general random source, both bounds included.</summary>
        public virtual float Range(float min, float max) => RandomSource.Range(min, max);
    }
}
