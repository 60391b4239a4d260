/*
 * Hands the command line to PackWriter.Run, whose result becomes the exit code.
 */
using Roost.PackTool;

return PackWriter.Run(args);
