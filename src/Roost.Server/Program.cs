using Roost.Server.Hosting;

// A bad setting, or a port another process holds, stops the server with one line and exit code 2.
try
{
    var app = ServerApp.Build(args);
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
