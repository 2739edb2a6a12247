namespace Brimvale.Game.Input;

/// <summary>
/// The on/off values of one frame of the input record, by their names on <see cref="InputControl"/>. The number of
/// each is its bit in <see cref="InputFrame"/> and in recorded runs, so new flags go at the end (at most 64).
/// </summary>
public enum InputFlag
{
    fireHold, firePress, reloadPress, fireModePress, jumpHold, jumpPress, crouchHold, proneHold, sprintHold,
    zoomHold, zoomPress, leanLeftHold, leanRightHold, useHold, usePress, usePressUp, toggleCameraHold,
    toggleCameraDown, grenadeHold, deadzonePress, meleePress, flashlightPress, holsterPress, dropPress,
    bulletTimePress, helpPress, menuPress, pausePress, selectNextPress, selectPrevPress, selectGrenPress,
    selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press, selectWeap6Press,
    selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press,
    leftHold, rightHold, forwardHold, backHold,
    xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold,
    xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress,
    isFireBtn, mouseBegin, touchLook,
}
