// The update engine has a task type of its own named Task; test code means the framework's.
global using Task = System.Threading.Tasks.Task;
