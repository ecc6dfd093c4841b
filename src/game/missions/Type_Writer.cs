using System.Collections;

namespace TarvelHero.Game;

/// <summary>
/// Types its label's text one character every 0.05 s of game time and makes <see cref="PlayButton"/> usable when
/// done. A click on the text, Space or Enter shows it all at once; Enter on the finished text presses the button.
/// </summary>
public sealed class Type_Writer : Behaviour, IPointerClickHandler
{
    public const float CharacterTime = 0.05f;

    public Text txt = null!;
    public string story = "";
    public Button? PlayButton;

    private bool _done;
    private Coroutine? _typing;

    public override void Start()
    {
        SetButton(false);
        txt = GetComponent<Text>()!;
        story = txt.text;
        txt.text = "";
        var probes = Runtime.Require.Probes;
        probes.Register(gameObject.name, () => txt.text);
        if (PlayButton is not null) probes.Register(PlayButton.gameObject.name + ".interactable", () => PlayButton.interactable);
        _typing = StartCoroutine(Typing());
    }

    private IEnumerator Typing()
    {
        for (int i = 0; i < story.Length; i++)
        {
            txt.text = story.Substring(0, i + 1);
            yield return new WaitForSeconds(CharacterTime);
        }
        Finish();
    }

    public override void Update()
    {
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (!_done)
        {
            if (enter || Input.GetKeyDown(KeyCode.Space)) Skip();
        }
        else if (enter && PlayButton is not null && PlayButton.isActiveAndEnabled && PlayButton.IsInteractable())
        {
            PlayButton.onClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Skip();

    /// <summary>Shows the whole text at once and lets the player go on.</summary>
    public void Skip()
    {
        if (_done) return;
        if (_typing is not null) StopCoroutine(_typing);
        txt.text = story;
        Finish();
    }

    private void Finish()
    {
        _done = true;
        SetButton(true);
    }

    private void SetButton(bool on)
    {
        if (PlayButton is not null) PlayButton.interactable = on;
    }
}
