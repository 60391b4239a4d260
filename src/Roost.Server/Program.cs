Roost.Server.Hosting.ServerApp.Build(args).Run();
