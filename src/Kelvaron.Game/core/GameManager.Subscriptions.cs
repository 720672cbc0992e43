/*
 * Connects the director's handlers to the game-state controller's events and disconnects them
 * again. Start must set GameHandler before it calls Subscribe, since without a controller nothing
 * is attached, and OnDestroy calls Unsubscribe. The two lists must stay in step: an event added to
 * one only would keep calling a destroyed director or never reach it.
 */
namespace Kelvaron.Game;

public sealed partial class GameManager
{
    // Handlers take plain EventArgs so that they fit each event whatever argument type it declares, and check the
    // argument they need before using it.
    private void Subscribe()
    {
        if (GameHandler is not { } handler)
        {
            return;
        }

        handler.OnGameOver += OnGameOverHandler;
        handler.OnGameStarted += OnGameStartedHandler;
        handler.OnLevelPass += OnLevelPassHandler;
        handler.OnWeaponShoot += OnWeaponShootHandler;
        handler.OnVirusFallBegin += OnVirusFallBeginHandler;
        handler.OnPlayerFallBegin += OnPlayerFallBeginHandler;
        handler.OnVirusFall += OnVirusFallHandler;
        handler.OnVirusBePushed += OnVirusBePushedHandler;
        handler.OnPlayerFall += OnPlayerFallHandler;
        handler.OnItemCollision += OnItemCollisionHandler;
        handler.OnWeaponPowerAdd += OnWeaponPowerAddHandler;
    }

    private void Unsubscribe()
    {
        if (GameHandler is not { } handler)
        {
            return;
        }

        handler.OnGameOver -= OnGameOverHandler;
        handler.OnGameStarted -= OnGameStartedHandler;
        handler.OnLevelPass -= OnLevelPassHandler;
        handler.OnWeaponShoot -= OnWeaponShootHandler;
        handler.OnVirusFallBegin -= OnVirusFallBeginHandler;
        handler.OnPlayerFallBegin -= OnPlayerFallBeginHandler;
        handler.OnVirusFall -= OnVirusFallHandler;
        handler.OnVirusBePushed -= OnVirusBePushedHandler;
        handler.OnPlayerFall -= OnPlayerFallHandler;
        handler.OnItemCollision -= OnItemCollisionHandler;
        handler.OnWeaponPowerAdd -= OnWeaponPowerAddHandler;
        // Cleared last, once the local has served each removal; a second call then finds no
        // controller and returns.
        GameHandler = null;
    }
}
