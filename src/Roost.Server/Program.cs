using Roost.Server.Hosting;

// A bad setting, or a port another process holds, stops the server with one line and exit code 2.
try
{
    var app = ServerApp.Build(args);
    var settings = app.Services.GetRequiredService<ServerSettings>();
    // A stop takes at most Roost:StopSeconds (and a moment): a silo whose Redis is gone would otherwise retry its
    // goodbyes for minutes. Every acknowledged write is in Redis already, so nothing is lost by leaving.
    app.Lifetime.ApplicationStopping.Register(() => _ = Task.Delay(TimeSpan.FromSeconds(settings.StopSeconds + 2)).ContinueWith(_ =>
    {
        Console.Error.WriteLine($"Roost server: the stop took longer than {settings.StopSeconds + 2:0} s; leaving without finishing it");
        Environment.Exit(3);
    }, TaskScheduler.Default));
    app.Run();
    return 0;
}
catch (SettingsException bad)
{
    Console.Error.WriteLine("Roost server: " + bad.Message);
    return SettingsException.ExitCode;
}
catch (IOException taken) when (taken.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
{
    Console.Error.WriteLine("Roost server: the HTTP address is taken (" + taken.Message + "); give every server ports of its own");
    return SettingsException.ExitCode;
}
