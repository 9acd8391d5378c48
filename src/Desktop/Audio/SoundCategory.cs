namespace Herdlands.Desktop.Audio;

/// <summary>What a clip is for; each kind has its own loudness band.</summary>
public enum SoundCategory { Cry, Step, Effect, Interface, Ambience, Music, Sting }
