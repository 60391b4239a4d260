/*
 * Hands the arguments to ArtWriter.Run, whose result becomes the exit code.
 */
using Roost.ArtTool;

return ArtWriter.Run(args);
