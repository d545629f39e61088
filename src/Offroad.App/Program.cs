using Offroad.App;

return CommandLine.Build().Parse(args).Invoke();
