using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The toast bubble and a simple two-button message box of the current scene.</summary>
public sealed class ExternalTool : Singleton_Normal<ExternalTool>
{
    public delegate void MsgBoxFunc(bool isOK);

    public bool isShowMessageBox;
    public string messageStr = "";
    public MsgBoxFunc? msgBoxFunc;

    private ToastBubble? _toast;
    private SceneObject? _messageBox;

    /// <summary>Shows <paramref name="str"/> in a bubble that fades out; a newer toast replaces the one on screen.</summary>
    public void ShowToastText(string str)
    {
        if (_toast is { IsDestroyed: false } old) SceneObject.Destroy(old.SceneObject);
        _toast = ToastBubble.Show(Transform, str ?? "");
    }

    public void ShowMsgBox(string s, MsgBoxFunc boxFunc)
    {
        messageStr = s ?? "";
        msgBoxFunc = boxFunc;
        isShowMessageBox = true;
        if (_messageBox is { IsDestroyed: false } old) SceneObject.Destroy(old);
        _messageBox = MessageBoxView.Build(Transform, messageStr, Screen.Width, Screen.Height, CloseMsgBox);
    }

    public void CloseMsgBox(bool b)
    {
        if (!isShowMessageBox) return;
        isShowMessageBox = false;
        messageStr = "";
        if (_messageBox is { IsDestroyed: false } box) SceneObject.Destroy(box);
        _messageBox = null;
        var callback = msgBoxFunc;
        callback?.Invoke(b);
    }
}
