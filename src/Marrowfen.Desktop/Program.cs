// The program: host application and composition root.
using Marrowfen.Desktop.Sampler;
using Marrowfen.Engine;
using Marrowfen.Engine.Sdl;

var sampler = args.Contains("--sampler");
var unknown = args.Where(a => a is not "--sampler").ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown option: {unknown[0]}");
    Console.Error.WriteLine("usage: Marrowfen.Desktop [--sampler]");
    return 2;
}

Marrowfen.Engine.Platform.Devices devices;
try
{
    devices = SdlDevices.Create(new SdlOptions(sampler ? "Marrowfen sampler" : "Marrowfen"));
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine($"Marrowfen cannot start: {e.Message}");
    return 1;
}

using var host = new EngineHost(devices);
SamplerScene.Build();
host.Run();
devices.Graphics?.Dispose();
devices.AudioOutput?.Dispose();
devices.Window?.Dispose();
return 0;
