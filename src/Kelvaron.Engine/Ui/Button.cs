namespace Kelvaron.Engine.Ui;

/// <summary>A control that calls <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    private UiEvent onClick = new();

    /// <summary>From content: {"OnClick": {"Calls": [{"Target": {"ref": "."}, "Method": "Btn_close"}]}}.</summary>
    public UiEvent OnClick
    {
        get
        {
            if (onClick.Owner is null) onClick.Owner = this;
            else if (!ReferenceEquals(onClick.Owner, this)) onClick = onClick.CopyFor(this);
            return onClick;
        }
        set => onClick = value ?? new UiEvent();
    }

    protected internal override void Awake() => OnClick.Bind();

    public override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
