#:project ../../src/KickPath.Desktop/KickPath.Desktop.csproj

// Plays a few of the game's sounds through the desktop backend and reports what happened, for a check by hand:
//   dotnet run tools/AudioCheck/audio-check.cs
// Without a sound card it should print one log line and stay silent. To hear it through a file instead, give it an
// ALSA file sink: HOME=<folder with an .asoundrc whose default pcm is a "file" plugin> dotnet run ...
using KickPath.Desktop.Audio;
using KickPath.Platform.Audio;
using KickPath.Platform.Diagnostics;

string root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? ".", "..", "..", "content"));
var log = new GameLog();
log.Written += line => Console.WriteLine($"log: {line}");
using var backend = new RaylibAudioBackend(root, log);
var kick = new AudioClip("Audio/ballKicked");
var crowd = new AudioClip("Audio/mobNoise", "Audio/mobNoise.wav", 6f);
var missing = new AudioClip("Audio/noSuchSound");

int kickVoice = backend.Play(kick, 0.8f, false);
int overlap = backend.Play(kick, 0.5f, false);
int crowdVoice = backend.Play(crowd, 0.3f, true);
backend.Play(missing, 1f, false);
backend.Play(missing, 1f, false);
for (int frame = 0; frame < 60; frame++)
{
    backend.Play(kick, 0.2f, false);
    backend.Update();
    await Task.Delay(16);
}

Console.WriteLine($"audible: {backend.IsAudible}; voices {kickVoice}, {overlap}, {crowdVoice}; crowd still looping: {backend.IsPlaying(crowdVoice)}");
backend.Stop(crowdVoice);
Console.WriteLine($"crowd after stop: {backend.IsPlaying(crowdVoice)}; log lines: {log.Lines.Count}");
