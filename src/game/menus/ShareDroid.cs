namespace TarvelHero.Game;

/// <summary>The share button: on the desktop the message goes to the clipboard, and a toast says so.</summary>
public sealed class ShareDroid : Behaviour
{
    public string subject = "QUILL-O-PATH";
    public string body = "GAME LINK HERE + DESCRIPTION";
    /// <summary>The toast that reports the outcome; hidden again after a few seconds.</summary>
    public Text? toast;
    public const float ToastSeconds = 2.5f;
    private float _toastUntil;

    /// <summary>The plain-text message as it is handed over: the subject line, then the text.</summary>
    public string Message => subject + "\n" + body;

    public void shareText()
    {
        bool ok = Application.CopyToClipboard(Message);
        if (toast is null) return;
        toast.text = ok ? "Copied to the clipboard: paste it to share" : "No clipboard here: nothing was copied";
        toast.gameObject.SetActive(true);
        _toastUntil = Time.unscaledTime + ToastSeconds;
    }

    public override void Update()
    {
        if (toast is not null && toast.gameObject.activeSelf && Time.unscaledTime >= _toastUntil) toast.gameObject.SetActive(false);
    }
}
