using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Mission;

/// <summary>
/// The development camera switch: inside the editor, Space picks the orbit view and the keys 1 to 9 the fixed
/// cameras 1 to 9. Each change of <see cref="mode"/> raises <see cref="onModeChangeEvent"/> with the new mode
/// (as its number), which the scene wires to the <see cref="CameraMode.ChangeMode"/> of every switched object.
/// Outside the editor it does nothing.
/// </summary>
public sealed class Control : Behaviour
{
    /// <summary>Raised with the new mode's number whenever the mode changes.</summary>
    public UiEvent<int> onModeChangeEvent = new();
    /// <summary>The mode chosen in the scene, and the mode in force.</summary>
    public CameraMode.Mode m_mode, m_currentMode;

    static readonly KeyCode[] DigitKeys =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    };

    /// <summary>Setting a different mode stores it and raises the change event; setting the same mode does nothing.</summary>
    public CameraMode.Mode mode
    {
        get => m_currentMode;
        set
        {
            if (value == m_currentMode) return;
            m_currentMode = value;
            onModeChangeEvent.Invoke((int)value);
        }
    }

    /// <summary>The mode chosen in the scene file comes into force when the scene starts (there is no live scene editor).</summary>
    public override void Start() => mode = m_mode;

    public override void Update()
    {
        if (!Application.isEditor) return;
        if (EngineInput.GetKeyDown(KeyCode.Space)) mode = CameraMode.Mode.orbit;
        for (int i = 0; i < DigitKeys.Length; i++)
            if (EngineInput.GetKeyDown(DigitKeys[i])) mode = (CameraMode.Mode)(i + 1);
    }
}
