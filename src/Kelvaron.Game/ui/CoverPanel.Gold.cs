using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

public sealed partial class CoverPanel
{
    private readonly List<CoinFlight> coinsInFlight = [];

    /// <summary>Coins flying toward the counter right now.</summary>
    public int CoinsInFlight => coinsInFlight.Count;

    /// <summary>Shows <paramref name="goldNums"/> on the counter with a little punch.</summary>
    public void SetGold(int goldNums)
    {
        if (GoldText is null) return;
        HomeTweens.Kill(GoldText.Transform);
        GoldText.Transform.LocalScale = Vector3.One;
        HomeTweens.PunchScale(GoldText.Transform, 0.1f, 0.15f, 2, 1.0f);
        GoldText.Content = goldNums.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rewards <paramref name="count"/> gold as coins that burst from <paramref name="startPos"/> (canvas units from
    /// the UI root's centre) and fly to the counter; each adds its worth to the saved gold when it arrives. Nothing
    /// is written to storage here.
    /// </summary>
    public void GoldenPlus(int count, Vector2 startPos)
    {
        var shower = HomeCoinShower.For(count);
        if (shower.Coins < 1) return;
        var parent = Transform.Parent;
        if (CoinPref is null || parent is null || GoldText?.Transform is not RectTransform counter)
        {
            // Without a coin to fly or a counter to fly to, the reward still counts.
            Data.curGolden += shower.Coins * shower.Worth;
            SetGold(Data.curGolden);
            return;
        }

        var target = UiGeometry.CanvasPosition(counter);
        float a = shower.Speed;
        for (int i = shower.Coins; i >= 1; i--)
        {
            var coin = SceneObject.Instantiate(CoinPref, parent);
            coin.SetActive(true);
            coin.Transform.SetAsLastSibling();
            coin.Transform.LocalScale = Vector3.Zero;
            var flight = new CoinFlight(coin, shower.Worth);
            coinsInFlight.Add(flight);

            flight.Grow = HomeTweens.Scale(coin.Transform, 1f, a * RandomSource.Range(0.2f, 0.3f)).SetDelay(shower.GrowDelay(i));

            float theta = RandomSource.Range(0, 360) * (3.14f / 180f);
            float r = RandomSource.Range(0f, 50f);
            var start = startPos + r / a * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            if (coin.RectTransform is { } rect) rect.AnchoredPosition = UiGeometry.AnchoredPositionAt(rect, start);

            float d = a * RandomSource.Range(0.4f, 1.0f);
            flight.Move = HomeTweens.Runner.To(() => flight.CanvasPosition, v => flight.CanvasPosition = v, target, d)
                .SetDelay(shower.MoveDelay(i))
                .OnComplete(() => Arrive(flight));
            flight.Shrink = HomeTweens.Scale(coin.Transform, 0f, d * 0.8f).SetDelay(shower.ShrinkDelay(i)).SetEase(Ease.InExpo);
        }
    }

    private void Arrive(CoinFlight flight)
    {
        if (!coinsInFlight.Remove(flight)) return;
        var data = Data;
        data.curGolden += flight.Worth;
        if (!IsDestroyed) SetGold(data.curGolden);
        if (data.isSound) AudioController.Instance?.SoundPlay("Sound_Coin", 0.6f, 1.0f, 0f);
        flight.Stop();
        SceneObject.Destroy(flight.Coin);
    }

    // Coins cut short by the panel going away (a reload of the scene, Del) still pay: the reward was granted already.
    private void LandCoinsInFlight()
    {
        if (coinsInFlight.Count == 0) return;
        int worth = 0;
        foreach (var flight in coinsInFlight)
        {
            worth += flight.Worth;
            flight.Stop();
            if (!flight.Coin.IsDestroyed) SceneObject.Destroy(flight.Coin);
        }
        coinsInFlight.Clear();
        if (GameDataManager.IsLoaded) GameDataManager.gameParam.curGolden += worth;
    }

    private sealed class CoinFlight(SceneObject coin, int worth)
    {
        public SceneObject Coin { get; } = coin;
        public int Worth { get; } = worth;
        public Tween Grow;
        public Tween Move;
        public Tween Shrink;

        public Vector2 CanvasPosition
        {
            get => Coin.RectTransform is { } rect && !Coin.IsDestroyed ? UiGeometry.CanvasPosition(rect) : Vector2.Zero;
            set
            {
                if (Coin.RectTransform is { } rect && !Coin.IsDestroyed) rect.AnchoredPosition = UiGeometry.AnchoredPositionAt(rect, value);
            }
        }

        public void Stop()
        {
            Grow.Kill();
            Move.Kill();
            Shrink.Kill();
        }
    }
}
