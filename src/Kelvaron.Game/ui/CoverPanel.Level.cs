using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

public sealed partial class CoverPanel
{
    /// <summary>The level layer with its bar, fading in over <paramref name="dtime"/> seconds (at once when negative).</summary>
    public void Level_All(float dtime)
    {
        BarContent?.SceneObject.SetActive(true);
        LevelLayer?.SceneObject.SetActive(true);
        SetMarkScale(1.2f);
        if (dtime >= 0f)
        {
            if (levelGroup is not null && levelGroup.Alpha <= 0f)
            {
                levelGroup.Alpha = 0f;
                HomeTweens.Fade(levelGroup, 1f, dtime);
            }
            if (BarContent is not null) HomeTweens.Fade(BarContent, 1f, dtime);
        }
        else
        {
            if (levelGroup is not null) levelGroup.Alpha = 1f;
            if (BarContent is not null) BarContent.Alpha = 1f;
        }
    }

    /// <summary>The level mark without the bar.</summary>
    public void Level_Half(float dtime)
    {
        HideBar();
        if (dtime <= 0f)
        {
            if (levelGroup is not null) levelGroup.Alpha = 1f;
            LevelLayer?.SceneObject.SetActive(true);
            SetMarkScale(1.2f);
            return;
        }
        LevelLayer?.SceneObject.SetActive(true);
        if (levelGroup is not null) HomeTweens.Fade(levelGroup, 1f, dtime);
        if (LevelMarkContent is not null)
        {
            HomeTweens.Kill(LevelMarkContent);
            HomeTweens.Scale(LevelMarkContent, 1.2f, 0.35f).SetDelay(0.5f);
        }
    }

    /// <summary>The level layer hidden, after fading out over <paramref name="dtime"/> seconds when that is above 0.</summary>
    public void Level_No(float dtime)
    {
        if (dtime <= 0f || levelGroup is null)
        {
            HideLevelLayer();
            return;
        }
        HomeTweens.Fade(levelGroup, 0f, dtime).OnComplete(HideLevelLayer);
    }

    /// <summary>Shows the level number and resets the bar, placing its points for the level the hero is on.</summary>
    public void UpdateLevel()
    {
        if (LevelText is not null) LevelText.Content = Data.curLevel.ToString(CultureInfo.InvariantCulture);
        PulseLevelMark();

        if (Bar is not null) Bar.FillAmount = 0f;
        CurLevelPointState = 0;

        if (HomePanelHooks.CurrentLevelPoint?.Invoke() is not { } itemParam) return;

        float threshold = itemParam.floatParam;
        var point1 = BarPoints.Length > 0 ? BarPoints[0] : null;
        if (threshold > 0f)
        {
            PointParam[0] = threshold;
            if (point1 is not null)
            {
                point1.SetActive(true);
                if (point1.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(baseBarLen * threshold - 1f, 0.2f);
            }
        }
        else
        {
            point1?.SetActive(false);
            PointParam[0] = 0f;
        }

        bool final = itemParam.itemType == ItemType.FinalPoint;
        BossMark?.SetActive(final);
        for (int i = 1; i < BarPoints.Length; i++) BarPoints[i]?.SetActive(!final);
    }

    /// <summary>
    /// Fills the bar to the level's fallen ratio <paramref name="p"/> and passes the points it reaches, each once a
    /// level. Returns the point that was passed and is worth telling (1 to 4), or 0.
    /// </summary>
    public int SetBarProgress(float p)
    {
        if (Bar is not null) Bar.FillAmount = p;

        if (CurLevelPointState == 0 && p > PointParam[0])
        {
            CurLevelPointState = 1;
            PunchPoint(0);
            if (PointParam[0] > 0f) return 1;
        }
        if (CurLevelPointState == 1 && p > PointParam[1])
        {
            CurLevelPointState = 2;
            if (PointParam[0] < 0.9f)
            {
                PunchPoint(1);
                return 2;
            }
        }
        if (CurLevelPointState == 2 && p > PointParam[2])
        {
            CurLevelPointState = 3;
            if (PointParam[0] < 0.9f)
            {
                PunchPoint(2);
                return 3;
            }
        }
        if (CurLevelPointState == 3 && p >= PointParam[3])
        {
            CurLevelPointState = 4;
            return 4;
        }
        return 0;
    }

    // The pulse swings about the mark's resting size. Started from whatever a mode's grow had reached, it would
    // end there and leave the mark shrunken.
    private void PulseLevelMark()
    {
        if (LevelMarkContent is null) return;
        HomeTweens.Kill(LevelMarkContent);
        if (LevelLayer is null || !LevelLayer.SceneObject.ActiveInHierarchy) return;
        LevelMarkContent.LocalScale = new Vector3(1.2f);
        HomeTweens.Scale(LevelMarkContent, 1.5f, 0.3f).SetLoops(2, LoopType.Yoyo);
    }

    private void SetMarkScale(float scale)
    {
        if (LevelMarkContent is null) return;
        HomeTweens.Kill(LevelMarkContent);
        LevelMarkContent.LocalScale = new Vector3(scale);
    }

    private void PunchPoint(int index)
    {
        if (index < BarPoints.Length && BarPoints[index] is { } point)
            HomeTweens.PunchScale(point.Transform, 0.4f, 0.3f, 2, 1.0f);
    }

    private void HideBar()
    {
        if (BarContent is null) return;
        HomeTweens.Kill(BarContent);
        BarContent.Alpha = 0f;
        BarContent.SceneObject.SetActive(false);
    }

    private void HideLevelLayer()
    {
        LevelLayer?.SceneObject.SetActive(false);
        SetMarkScale(0f);
        if (BarContent is not null)
        {
            HomeTweens.Kill(BarContent);
            BarContent.Alpha = 0f;
        }
    }

    private void WriteLabels()
    {
        if (LevelMarkContent?.Find("Label")?.GetComponent<Text>() is { } label) label.Content = Lang.Pick("关卡", "關卡", "LEVEL");
    }
}
