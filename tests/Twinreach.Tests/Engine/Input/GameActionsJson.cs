/*
 * Holds the action set that the input tests work on, as one JSON constant with maps, their actions
 * and each action's bindings. The tests look actions up by name, bindings by index and
 * notifications by order, so the order of entries here matters as much as their content. Adding,
 * moving or removing an entry can change expected results in several test classes, for instance
 * the lists of actions fired by a key.
 */
namespace Twinreach.Tests.Engine.Input;

/// <summary>The game's whole action set with every default binding, in order, as the engine's loader reads it.</summary>
internal static class GameActionsJson
{
    /// <summary>
    /// A composite entry has no path and is followed by its parts, which take up indexes of their
    /// own: in Left Movement the Gamepad composite is 5 and its Up part 6. Names do not identify a
    /// binding, since MenuMovement has two composites called D-Pad, and Click exists in two maps.
    /// Part names occur as both "up" and "Up" and mean the same direction. Actions with
    /// initialStateCheck are the eight single directions. Only the stick composite of Left Movement
    /// is analog, so the other composites treat a stick direction as pressed or not.
    /// </summary>
    public const string Text = """
    {
      "name": "HandMovementInputActions",
      "maps": [
        {
          "name": "Movement",
          "actions": [
            { "name": "Left Movement", "type": "Value", "expectedControlType": "Axis", "interactions": "press(behavior=pressAndRelease)",
              "bindings": [
                { "name": "WASD", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/w", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/s", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/a", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/d", "isPartOfComposite": true },
                { "name": "Gamepad", "isComposite": true, "mode": "analog" },
                { "name": "Up", "path": "<Gamepad>/leftStick/up", "isPartOfComposite": true },
                { "name": "Down", "path": "<Gamepad>/leftStick/down", "isPartOfComposite": true },
                { "name": "Left", "path": "<Gamepad>/leftStick/left", "isPartOfComposite": true },
                { "name": "Right", "path": "<Gamepad>/leftStick/right", "isPartOfComposite": true },
                { "name": "D-Pad", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/dpad/up", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/dpad/down", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/dpad/left", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/dpad/right", "isPartOfComposite": true }
              ] },
            { "name": "Right Movement", "type": "Value", "expectedControlType": "Vector2", "processors": "normalize", "interactions": "press(behavior=pressAndRelease)",
              "bindings": [
                { "name": "ARROWS", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/upArrow", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/downArrow", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/leftArrow", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/rightArrow", "isPartOfComposite": true },
                { "name": "Gamepad", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/rightStick/up", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/rightStick/down", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/rightStick/left", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/rightStick/right", "isPartOfComposite": true }
              ] },
            { "name": "Left Up", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/w" }, { "path": "<Gamepad>/leftStick/up" } ] },
            { "name": "Left Left", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/a" }, { "path": "<Gamepad>/leftStick/left" } ] },
            { "name": "Left Down", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/s" }, { "path": "<Gamepad>/leftStick/down" } ] },
            { "name": "Left Right", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/d" }, { "path": "<Gamepad>/leftStick/right" } ] },
            { "name": "Right Up", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/upArrow" }, { "path": "<Gamepad>/rightStick/up" } ] },
            { "name": "Right Left", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/leftArrow" }, { "path": "<Gamepad>/rightStick/left" } ] },
            { "name": "Right Down", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/downArrow" }, { "path": "<Gamepad>/rightStick/down" } ] },
            { "name": "Right Right", "type": "Button", "expectedControlType": "Button", "initialStateCheck": true,
              "bindings": [ { "path": "<Keyboard>/rightArrow" }, { "path": "<Gamepad>/rightStick/right" } ] }
          ]
        },
        {
          "name": "GameControl",
          "actions": [
            { "name": "RestartLevel", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/r" }, { "path": "<Gamepad>/buttonNorth" } ] },
            { "name": "MuteAudio", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/m" } ] },
            { "name": "NextLevel", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/k" } ] },
            { "name": "PrevLevel", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/j" } ] },
            { "name": "Spacebar", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/space" }, { "path": "<Touchscreen>/primaryTouch/press" } ] },
            { "name": "Fullscreen", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/f" } ] },
            { "name": "UndoMove", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/e" }, { "path": "<Gamepad>/buttonEast" }, { "path": "<Keyboard>/u" } ] },
            { "name": "HideControls", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/h" } ] },
            { "name": "Menu", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/escape" }, { "path": "<Gamepad>/start" }, { "path": "<Keyboard>/tab" } ] },
            { "name": "Accept", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Gamepad>/buttonSouth" }, { "path": "<Keyboard>/space" }, { "path": "<Keyboard>/enter" } ] },
            { "name": "Cancel", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/escape" }, { "path": "<Gamepad>/buttonEast" } ] },
            { "name": "Click", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Mouse>/leftButton" } ] },
            { "name": "LevelOverview", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Gamepad>/select" }, { "path": "<Keyboard>/l" } ] },
            { "name": "MenuMovement", "type": "Button", "expectedControlType": "Button",
              "bindings": [
                { "name": "WASD", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/w", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/s", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/a", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/d", "isPartOfComposite": true },
                { "name": "Arrows", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/upArrow", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/downArrow", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/leftArrow", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/rightArrow", "isPartOfComposite": true },
                { "name": "Gamepad", "isComposite": true },
                { "name": "Up", "path": "<Gamepad>/leftStick/up", "isPartOfComposite": true },
                { "name": "Down", "path": "<Gamepad>/leftStick/down", "isPartOfComposite": true },
                { "name": "Left", "path": "<Gamepad>/leftStick/left", "isPartOfComposite": true },
                { "name": "Right", "path": "<Gamepad>/leftStick/right", "isPartOfComposite": true },
                { "name": "D-Pad", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/dpad/up", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/dpad/down", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/dpad/left", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/dpad/right", "isPartOfComposite": true },
                { "name": "D-Pad", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/rightStick/up", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/rightStick/down", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/rightStick/left", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/rightStick/right", "isPartOfComposite": true }
              ] },
            { "name": "Position", "type": "Value", "expectedControlType": "Axis", "bindings": [ { "path": "" } ] },
            { "name": "OpenFullGameURL", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/h" } ] },
            { "name": "LeaderboardToggle", "type": "Button", "expectedControlType": "Button",
              "bindings": [ { "path": "<Keyboard>/l" }, { "path": "<Gamepad>/select" } ] }
          ]
        },
        {
          "name": "ControllerCheck",
          "actions": [
            { "name": "Keyboard", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/anyKey" } ] },
            { "name": "Gamepad", "type": "Button", "expectedControlType": "Button",
              "bindings": [
                { "path": "<Gamepad>/leftShoulder" }, { "path": "<Gamepad>/rightShoulder" },
                { "path": "<Gamepad>/leftTrigger" }, { "path": "<Gamepad>/rightTrigger" },
                { "path": "<Gamepad>/leftStick/up" }, { "path": "<Gamepad>/leftStick/left" },
                { "path": "<Gamepad>/leftStick/down" }, { "path": "<Gamepad>/leftStick/right" },
                { "path": "<Gamepad>/dpad/up" }, { "path": "<Gamepad>/dpad/down" },
                { "path": "<Gamepad>/dpad/left" }, { "path": "<Gamepad>/dpad/right" },
                { "path": "<Gamepad>/select" }, { "path": "<Gamepad>/start" },
                { "path": "<Gamepad>/buttonWest" }, { "path": "<Gamepad>/buttonNorth" },
                { "path": "<Gamepad>/buttonEast" }, { "path": "<Gamepad>/buttonSouth" },
                { "path": "<Gamepad>/rightStick/up" }, { "path": "<Gamepad>/rightStick/left" },
                { "path": "<Gamepad>/rightStick/down" }, { "path": "<Gamepad>/rightStick/right" }
              ] }
          ]
        },
        {
          "name": "UI",
          "actions": [
            { "name": "Click", "type": "PassThrough", "expectedControlType": "Button",
              "bindings": [
                { "path": "<Mouse>/leftButton", "groups": ";Keyboard&Mouse" },
                { "path": "<Pen>/tip", "groups": ";Keyboard&Mouse" },
                { "path": "<Touchscreen>/touch*/press", "groups": "Touch" },
                { "path": "<XRController>/trigger", "groups": "XR" }
              ] },
            { "name": "Point", "type": "PassThrough", "expectedControlType": "Vector2",
              "bindings": [
                { "path": "<Mouse>/position", "groups": "Keyboard&Mouse" },
                { "path": "<Pen>/position", "groups": "Keyboard&Mouse" },
                { "path": "<Touchscreen>/touch*/position", "groups": "Touch" }
              ] }
          ]
        },
        {
          "name": "SteamTrailer",
          "actions": [
            { "name": "New action", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/space" } ] }
          ]
        }
      ]
    }
    """;
}
