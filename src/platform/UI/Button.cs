namespace TarvelHero.Platform;

/// <summary>A push button: a click (press and release over it) calls the operations of <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
