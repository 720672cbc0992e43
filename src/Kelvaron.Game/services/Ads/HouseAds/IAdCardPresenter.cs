namespace Kelvaron.Game;

/// <summary>Puts a house-ad card on screen and runs it until it ends.</summary>
public interface IAdCardPresenter
{
    void Present(AdCard card);
}
