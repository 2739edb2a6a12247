namespace Brimvale.Engine.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/> (when interactable); <see cref="graphic"/> (the check mark)
/// shows only while on. onValueChanged runs on every change, also from code; <see cref="SetIsOnWithoutNotify"/>
/// skips it.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    bool _isOn = true;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    public override void Awake()
    {
        base.Awake();
        onValueChanged.owner = gameObject.name;
        ShowGraphic();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public override void Update()
    {
        base.Update();
        ShowGraphic(); // the check mark may have been assigned or swapped in code
    }

    void Set(bool on, bool notify)
    {
        if (on == _isOn) return;
        _isOn = on;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.toggleAlpha = _isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UiFeedback.Report(this, UiFeedback.Cue.Press);
        isOn = !_isOn;
    }
}
