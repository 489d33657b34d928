/*
 * Passes a close request straight to the engine's own quit call.
 */
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Scenes;

/// <summary>Ends the app.</summary>
public sealed class QuitApplicationButton : Component
{
    public void OnCloseApplication() => Engine.Quit();
}
