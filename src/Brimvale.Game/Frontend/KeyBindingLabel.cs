using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Frontend;

/// <summary>
/// Shows the controls bound to some actions in the text on its object (the mission's control help): each
/// <c>{0}</c>, <c>{1}</c>... of <see cref="format"/> becomes the control of the action at that place in
/// <see cref="actions"/> (labels of <see cref="KeyBindings.actions"/>), named as the settings page names it; an
/// empty format lists the controls with " / " between them. The text is filled when the object is enabled and again
/// in the frame after any binding changes. An unknown label or a format that does not fit the actions logs one
/// warning naming the object and leaves the scene's text as it stands.
/// </summary>
public sealed class KeyBindingLabel : Behaviour
{
    public List<string> actions = new();
    public string format = "";

    Text? _text;
    int[] _indices = [];
    int _shownChanges = -1;
    bool _broken;

    public override void Awake()
    {
        _text = GetComponent<Text>();
        _indices = new int[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            _indices[i] = KeyBindings.IndexOf(actions[i]);
            if (_indices[i] < 0) Broken("no action is labelled '" + actions[i] + "'");
        }
        if (_text == null) Broken("there is no text to fill");
    }

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (KeyBindings.changes != _shownChanges) Refresh();
    }

    void Refresh()
    {
        _shownChanges = KeyBindings.changes;
        if (_broken || _text == null) return;
        var names = new string[_indices.Length];
        for (int i = 0; i < names.Length; i++) names[i] = KeyBindings.Describe(KeyBindings.Current(_indices[i]));
        if (format.Length == 0)
        {
            _text.text = string.Join(" / ", names);
            return;
        }
        try
        {
            _text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names);
        }
        catch (FormatException)
        {
            Broken("its format '" + format + "' does not fit its " + names.Length + " actions");
        }
    }

    void Broken(string why)
    {
        if (!_broken) Log.Warning("KeyBindingLabel on '" + name + "': " + why + "; the text is left as it is");
        _broken = true;
    }
}
