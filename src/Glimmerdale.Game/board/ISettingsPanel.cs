namespace Glimmerdale.Game.Board;

/// <summary>The board's settings panel, set up when the board starts.</summary>
public interface ISettingsPanel { void initSettings(); }
