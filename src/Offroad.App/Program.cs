/*
 * Passes the arguments to CommandLine and exits with its code.
 */
using Offroad.App;

return CommandLine.Run(args);
