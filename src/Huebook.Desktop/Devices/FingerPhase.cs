namespace Huebook.Desktop.Devices;

/// <summary>What a touch-screen finger did.</summary>
internal enum FingerPhase { Down, Move, Up }
